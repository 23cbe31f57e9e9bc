using System.Diagnostics.CodeAnalysis;

namespace WellGarden.Engine.Scenes;

/// <summary>
/// Behaviour carried by a scene object. The host calls <see cref="Awake"/> on creation,
/// <see cref="Start"/> in the first frame its object is shown, then <see cref="Update"/> every
/// frame while it is shown.
/// The content loader binds a controller's fields and operations by name, and delayed calls find its steps
/// by name: a trimmed build keeps all of them for every controller type.
/// </summary>
[DynamicallyAccessedMembers(Kept)]
public abstract class Component
{
    /// <summary>The members reached by name.</summary>
    public const DynamicallyAccessedMemberTypes Kept = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public SceneObject Owner { get; internal set; } = null!;
    public IGameContext Game { get; internal set; } = null!;
    internal bool Started;
    // Delegates of this component's operations made for delayed calls, kept so a repeating call does not allocate.
    internal Dictionary<string, Action>? Operations;

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update(float dt) { }

    /// <summary>Runs one of this component's own operations, named exactly, once after the delay.</summary>
    protected void Invoke(string operation, float delay) => Game.Schedule(this, operation, delay);

    /// <summary>The controller carried by the scene object with this name, or null.</summary>
    protected T? Lookup<T>(string objectName) where T : class => Game.FindObject(objectName)?.GetComponent<T>();

    /// <summary>The emitter of this component's own object.</summary>
    protected Audio.SoundPlayer GetSoundPlayer() => Game.SoundPlayerFor(Owner);
}

/// <summary>Marks a controller field that the controller fills itself at scene start, so the loader does not bind it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeLinkAttribute : Attribute;
