/*
 * Checks an address, starts the running system's opener for it and returns without waiting; a
 * refusal or failed start only writes a line to standard error, so callers get no result.
 */
using System.Diagnostics;
using WellGarden.Engine.Services;

namespace WellGarden.Desktop;

/// <summary>Opens web addresses with the platform's opener, the address as one argument, never through a shell.</summary>
public sealed class UrlOpener : IUrlOpener
{
    public void Open(string address)
    {
        if (!SafeAddress.IsWebAddress(address))
        {
            Console.Error.WriteLine($"links: refused to open '{address}': not an http or https address");
            return;
        }
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            // The handler must be added before the address, because rundll32 reads it as its first
            // argument.
            if (OperatingSystem.IsWindows()) { psi.FileName = "rundll32"; psi.ArgumentList.Add("url.dll,FileProtocolHandler"); }
            else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
            else psi.FileName = "xdg-open";
            psi.ArgumentList.Add(address);
            // Dispose releases only the process handle; the opener runs on and its exit code goes
            // unread.
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // Reached, for example, when xdg-open is not installed.
            Console.Error.WriteLine($"links: could not open {address}: {e.Message}");
        }
    }
}
