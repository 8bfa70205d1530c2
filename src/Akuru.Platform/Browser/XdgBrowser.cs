using System.Diagnostics;
using Akuru.Engine;
using Akuru.Platform.Online;

namespace Akuru.Platform.Browser;

/// <summary>
/// The desktop's browser through xdg-open. Only https addresses, and http ones on this machine, are opened: a
/// file or custom-scheme address could start any program the desktop links to it.
/// </summary>
public sealed class XdgBrowser(Log? log = null, string launcher = "xdg-open") : IBrowser
{
    /// <summary>How long a launcher that gives up on a page takes to say so; one still running is showing it.</summary>
    public static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(3);

    public bool Open(Uri address, BrowserOptions? options = null)
    {
        using var process = Start(address);
        return process != null;
    }

    public async Task<bool> OpenAsync(Uri address, BrowserOptions? options = null)
    {
        using var process = Start(address);
        if (process == null) return false;
        using var settle = new CancellationTokenSource(SettleTime);
        try { await process.WaitForExitAsync(settle.Token); }
        catch (OperationCanceledException) { return true; }
        if (process.ExitCode == 0) return true;
        log?.Warn($"the browser could not open {address.Host}{address.AbsolutePath} ({launcher} ended with {process.ExitCode})");
        return false;
    }

    private Process? Start(Uri address)
    {
        if (!ServerAddress.IsAllowed(address))
        {
            log?.Warn($"not opening a {address.Scheme} address: only https pages (http on this machine) are opened");
            return null;
        }
        try
        {
            // An argument list, never a shell line: the address cannot smuggle in a command.
            var start = new ProcessStartInfo(launcher) { UseShellExecute = false };
            start.ArgumentList.Add(address.AbsoluteUri);
            return Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // The address's query may hold an access token: name the page only.
            log?.Warn($"could not open {address.Host}{address.AbsolutePath} in a browser", e);
            return null;
        }
    }
}

/// <summary>A browser for tests and runs without a desktop: it records what it was asked to open.</summary>
public sealed class RecordingBrowser(bool opens = true) : IBrowser
{
    public List<(Uri Address, BrowserOptions Options)> Opened { get; } = new();

    public bool Open(Uri address, BrowserOptions? options = null)
    {
        Opened.Add((address, options ?? BrowserOptions.Default));
        return opens;
    }
}
