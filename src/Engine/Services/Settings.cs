namespace WellGarden.Engine.Services;

/// <summary>Values the team sets in content/settings.json: addresses, ad unit ids, fade times.</summary>
public sealed class Settings
{
    public string PrivacyPolicyAddress { get; init; } = "";
    public string StorePageAddress { get; init; } = "";
    public Dictionary<string, string> AdUnits { get; init; } = new();
    public Dictionary<string, float> FadeTimes { get; init; } = new();
    public float SoundVolume { get; init; } = 1f;
    public float MusicVolume { get; init; } = 0.8f;
    public int TextureBudgetMB { get; init; } = 112;
}
