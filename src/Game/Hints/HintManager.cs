using WellGarden.Engine.Scenes;

namespace WellGarden.Game.Hints;

/// <summary>
/// The hint button in the sill and its panel. The step is worked out from the controllers'
/// flags each time the button is pressed, never kept, so it is right after a restart too;
/// only how many tiers of a step have been read is saved, and only when it grows.
/// </summary>
public sealed class HintManager : Component
{
    public SceneObject HintPanel = null!;
    public SceneObject HintCard = null!;
    /// <summary>Never shown: hold the cards MORE would show next, so that they are drawn ahead like any hidden art.</summary>
    public SceneObject[] HintAhead = new SceneObject[HintCatalogue.TierCount - 1];
    public SceneObject HintMore = null!;
    public SceneObject HintClose = null!;

    /// <summary>The hints to give; left unset, the catalogue the content loader read.</summary>
    public HintCatalogue? Catalogue { get; set; }

    private ImageRef[][] _cards = [];
    private int _step = -1;
    private int _tier;
    private Vec2 _closeAt;

    /// <summary>The step whose card is open, or null while the panel is shut.</summary>
    public HintStep? OpenStep => _step >= 0 && Catalogue != null ? Catalogue.Steps[_step] : null;

    /// <summary>The tier on show, 1..3; 0 while the panel is shut.</summary>
    public int OpenTier => _step >= 0 ? _tier : 0;

    public override void Start()
    {
        Catalogue ??= HintCatalogue.Shared;
        HintPanel.SetActive(false);
        _closeAt = HintClose.LocalPosition;
        if (Catalogue == null) return;
        var steps = Catalogue.Steps;
        _cards = new ImageRef[steps.Count][];
        for (int s = 0; s < steps.Count; s++)
        {
            _cards[s] = new ImageRef[HintCatalogue.TierCount];
            for (int t = 1; t <= HintCatalogue.TierCount; t++)
                _cards[s][t - 1] = new ImageRef(steps[s].Card(t), $"hint {steps[s].Id} {t}");
        }
        Ahead();
    }

    // While the panel is shut it holds the cards the button would open with, so they are made before they are asked for.
    private void Ahead()
    {
        int s = FirstOpenStep();
        if (s < 0) return;
        int tier = Math.Max(1, Seen(Catalogue!.Steps[s]));
        HintCard.Image = _cards[s][tier - 1];
        HoldAhead(s, tier);
    }

    // The tiers after the one on show: the screen's plan of what to make is only redrawn when its buttons change.
    private void HoldAhead(int step, int tier)
    {
        for (int i = 0; i < HintAhead.Length; i++)
            HintAhead[i].Image = tier + i < HintCatalogue.TierCount ? _cards[step][tier + i] : null;
    }

    public void Push_Hint()
    {
        if (Catalogue == null) return;
        int s = FirstOpenStep();
        // Everything done: the ending is under way and there is nothing to hint.
        if (s < 0) return;
        _step = s;
        _tier = Seen(Catalogue.Steps[s]);
        if (_tier == 0) Reveal(1);
        Show();
    }

    public void Push_HintMore()
    {
        if (_step < 0 || _tier >= HintCatalogue.TierCount) return;
        Reveal(_tier + 1);
        Show();
    }

    public void Push_HintClose()
    {
        _step = -1;
        _tier = 0;
        HintPanel.SetActive(false);
        if (Catalogue != null) Ahead();
    }

    /// <summary>The first step in the catalogue's order that is not done, or -1.</summary>
    public int FirstOpenStep()
    {
        if (Catalogue == null) return -1;
        var steps = Catalogue.Steps;
        for (int s = 0; s < steps.Count; s++)
            if (!IsDone(steps[s])) return s;
        return -1;
    }

    /// <summary>The step the hint button would show now, or null.</summary>
    public HintStep? CurrentStep
    {
        get
        {
            int s = FirstOpenStep();
            return s < 0 ? null : Catalogue!.Steps[s];
        }
    }

    private bool IsDone(HintStep step)
    {
        foreach (var flag in step.Done)
        {
            var owner = ControllerOf(flag);
            if (owner == null || (int)flag.Field.GetValue(owner)! == 0) return false;
        }
        return true;
    }

    private Component? ControllerOf(HintFlag flag)
    {
        var carrier = Game.FindObject(flag.Controller);
        if (carrier == null) return null;
        foreach (var c in carrier.Components)
            if (flag.Field.DeclaringType!.IsInstanceOfType(c)) return c;
        return null;
    }

    private int Seen(HintStep step) => Math.Clamp(Game.Store.GetInt(step.SaveKey, 0), 0, HintCatalogue.TierCount);

    private void Reveal(int tier)
    {
        _tier = tier;
        Game.Store.SetInt(Catalogue!.Steps[_step].SaveKey, tier);
    }

    private void Show()
    {
        HintCard.Image = _cards[_step][_tier - 1];
        bool more = _tier < HintCatalogue.TierCount;
        HoldAhead(_step, _tier);
        HintMore.SetActive(more);
        // With nothing more to read, CLOSE stands alone in the middle.
        HintClose.LocalPosition = more ? _closeAt : new Vec2(0, _closeAt.Y);
        HintPanel.SetActive(true);
    }
}
