using WellGarden.Engine.Audio;
using WellGarden.Engine.Services;
using WellGarden.Engine.Storage;


namespace WellGarden.Engine.Scenes;

/// <summary>What a component may ask of the running game: the platform, reached only through here.</summary>
public interface IGameContext
{
    /// <summary>Seconds since the program started, as of the current frame.</summary>
    double Time { get; }
    ISaveStore Store { get; }
    IAdService Ads { get; }
    IUrlOpener Urls { get; }
    Settings Settings { get; }

    /// <summary>The notice strip over every screen.</summary>
    Hosting.Notices Notices { get; }

    void Schedule(Component target, string operation, float delay);
    SceneObject? FindObject(string name);
    SoundPlayer SoundPlayerFor(SceneObject owner);
    SoundClip? FindClip(string name);

    /// <summary>The button whose tap is running its wired operations now, or null outside a tap.</summary>
    Button? PressedButton { get; }

    /// <summary>Runs a button's wired operations as a tap on it would, whatever lies over it now.</summary>
    void Press(Button button);

    /// <summary>Loads a scene by name at the end of the current frame.</summary>
    void LoadScene(string name);

    /// <summary>Keeps the object (and its components) alive across scene loads.</summary>
    void DontDestroyOnLoad(SceneObject obj);
}
