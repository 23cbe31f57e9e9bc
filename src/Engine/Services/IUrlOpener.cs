namespace WellGarden.Engine.Services;

/// <summary>Opens an address in the system's browser or store app.</summary>
public interface IUrlOpener
{
    void Open(string address);
}

/// <summary>Only absolute http and https addresses pass; everything else is refused.</summary>
public static class SafeAddress
{
    public static bool IsWebAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || address != address.Trim()) return false;
        if (address.StartsWith('-')) return false;
        if (address.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);
    }
}

/// <summary>Records the addresses asked for; headless runs and tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string address)
    {
        if (SafeAddress.IsWebAddress(address)) Opened.Add(address);
    }
}
