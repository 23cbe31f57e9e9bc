using WellGarden.Engine.Audio;
using WellGarden.Engine.Hosting;
using WellGarden.Engine.Scenes;
using WellGarden.Game.Inventory;
using WellGarden.Game.Views;

namespace WellGarden.Game.Feedback;

/// <summary>
/// The game's answers to the player's actions, on top of what the controllers do: a lock that
/// opens glints where it was last touched, and an item used where it does nothing is refused
/// with a dull knock and a shake of its slot. It only watches the controllers and never
/// changes their state.
/// </summary>
public sealed class Feedback : Component
{
    // A flash where the last tap landed, then a sweep of light across the view window.
    public SceneObject Glint_Go = null!;
    public SceneObject Sweep_Go = null!;
    public SceneObject ViewWindow = null!;
    public SceneObject Item_Flame = null!;
    public SpriteSet Glint_Sp = new(4);
    public SoundClip refuse = null!;

    public const float GlintTime = 0.6f;
    public const float ShakeTime = 0.35f;
    private const float GlintStep = GlintTime / 6;
    private const float ShakeReach = 9f;
    private const float SweepReach = 320f;

    private SoundPlayer _audio = null!;
    private MoveManager _move = null!;
    private ItemManager _items = null!;
    private readonly int[] _seen = new int[OpenCount];
    private bool _watching;
    private Vec2 _lastTap;
    private GameHost? _host;
    private Action<Vec2>? _onTap;
    private readonly SceneObject[] _icons = new SceneObject[10];
    private readonly Vec2[] _iconAt = new Vec2[10];

    // Before-press state, kept at the end of every frame: a tap runs between frames.
    private int _selectionBefore;
    private string _viewBefore = "";
    private int _doorBefore;
    private bool _endingBefore;

    private float _glint = -1;
    private float _shake = -1;
    private int _shaking;

    // Locks 1..15, the stone box's board and the garden gate.
    private const int OpenCount = 17;

    /// <summary>What a lock that opens shows over the view (the sweep and the glint), hidden until then.</summary>
    public IReadOnlyList<SceneObject> Flourish => [Sweep_Go, Glint_Go];

    /// <summary>Seconds since the lock-open moment began, or -1 while none plays.</summary>
    public float GlintAge => _glint;

    /// <summary>The slot (1..10) shaking now, or 0.</summary>
    public int ShakingSlot => _shake >= 0 ? _shaking : 0;

    public override void Start()
    {
        _audio = GetSoundPlayer();
        _move = Lookup<MoveManager>("MoveManager")!;
        _items = Lookup<ItemManager>("ItemManager")!;
        for (int i = 0; i < _icons.Length; i++)
        {
            _icons[i] = Game.FindObject($"Item{i + 1}_Icon")!;
            _iconAt[i] = _icons[i].LocalPosition;
        }
        if (Game is GameHost host)
        {
            _host = host;
            _onTap = OnTap;
            host.Tapped += _onTap;
        }
        _lastTap = ViewWindow.WorldPosition;
        Glint_Go.SetActive(false);
        Sweep_Go.SetActive(false);
        // Flags loaded from the save are where the game stands, not something that just opened.
        _watching = false;
    }

    /// <summary>Wired after an item-use operation: a slot still selected and nothing else changed means the item did nothing here.</summary>
    public void Refuse()
    {
        int sel = _items.item_Flame_Set;
        if (sel < 1 || sel > 10 || sel != _selectionBefore) return;
        if (_move.CurrentView != _viewBefore || _move.door != _doorBefore || _move.Clear_fadeout.ActiveSelf != _endingBefore) return;
        _audio.PlayOneShot(refuse);
        if (_shake >= 0) RestoreIcon();
        _shaking = sel;
        _shake = 0;
    }

    /// <summary>Wired after LOOK: with no slot selected it has nothing to show, and says so with the refusal sound.</summary>
    public void NothingToLook()
    {
        int sel = _items.item_Flame_Set;
        if (sel >= 1 && sel <= 10) return;
        _audio.PlayOneShot(refuse);
    }

    public override void Update(float dt)
    {
        WatchLocks();
        if (_glint >= 0) StepGlint(dt);
        if (_shake >= 0) StepShake(dt);
        _selectionBefore = _items.item_Flame_Set;
        _viewBefore = _move.CurrentView;
        _doorBefore = _move.door;
        _endingBefore = _move.Clear_fadeout.ActiveSelf;
    }

    // A game screen left behind lets go of the host at the next tap, so old scenes are not kept alive.
    private void OnTap(Vec2 p)
    {
        if (_host!.Current?.Id != Owner.SceneId)
        {
            _host.Tapped -= _onTap;
            return;
        }
        _lastTap = p;
    }

    private void WatchLocks()
    {
        bool opened = false;
        for (int i = 0; i < OpenCount; i++)
        {
            int now = OpenFlag(i);
            if (_watching && now == 1 && _seen[i] == 0) opened = true;
            _seen[i] = now;
        }
        _watching = true;
        if (!opened) return;
        _glint = 0;
        // In the window's own units: the layout may draw the window larger than the screen's units.
        Glint_Go.LocalPosition = ClampToWindow((_lastTap - ViewWindow.WorldPosition) * (1 / ViewWindow.WorldScale));
        Glint_Go.SetActive(true);
        Sweep_Go.SetActive(true);
        PlaceGlint();
    }

    private int OpenFlag(int i) => i switch
    {
        0 => _move.t1open, 1 => _move.t2open, 2 => _move.t3open, 3 => _move.t4open, 4 => _move.t5open,
        5 => _move.t6open, 6 => _move.t7open, 7 => _move.t8open, 8 => _move.t9open, 9 => _move.t10open,
        10 => _move.t11open, 11 => _move.t12open, 12 => _move.t13open, 13 => _move.t14open, 14 => _move.t15open,
        15 => _items.last_In,
        _ => _move.door,
    };

    private Vec2 ClampToWindow(Vec2 p)
    {
        float hw = ViewWindow.Size.X / 2 - 40, hh = ViewWindow.Size.Y / 2 - 40;
        return new Vec2(Math.Clamp(p.X, -hw, hw), Math.Clamp(p.Y, -hh, hh));
    }

    private void StepGlint(float dt)
    {
        _glint += dt;
        if (_glint >= GlintTime)
        {
            _glint = -1;
            Glint_Go.SetActive(false);
            Sweep_Go.SetActive(false);
            return;
        }
        PlaceGlint();
    }

    // The flash swells through its frames and fades; the sweep crosses the window once.
    private void PlaceGlint()
    {
        float t = _glint / GlintTime;
        int frame = Math.Min((int)(_glint / GlintStep), 5);
        Glint_Go.Image = Glint_Sp[frame < 4 ? frame : 7 - frame];
        Glint_Go.Color = new Rgba(1, 1, 1, t < 0.7f ? 1 : (1 - t) / 0.3f);
        Sweep_Go.LocalPosition = new Vec2(-SweepReach + 2 * SweepReach * t, 0);
        Sweep_Go.Color = new Rgba(1, 1, 1, 0.8f * MathF.Sin(MathF.PI * t));
    }

    private void StepShake(float dt)
    {
        _shake += dt;
        if (_shake >= ShakeTime)
        {
            RestoreIcon();
            _shake = -1;
            return;
        }
        float fall = 1 - _shake / ShakeTime;
        float dx = ShakeReach * fall * MathF.Sin(_shake * 2 * MathF.PI * 16);
        var icon = _icons[_shaking - 1];
        icon.LocalPosition = _iconAt[_shaking - 1] + new Vec2(dx, 0);
        // The frame is placed by the item bar first thing each frame; this runs after it.
        Item_Flame.LocalPosition += new Vec2(dx, 0);
    }

    private void RestoreIcon() => _icons[_shaking - 1].LocalPosition = _iconAt[_shaking - 1];
}
