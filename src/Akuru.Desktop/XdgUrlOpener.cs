using System.Diagnostics;
using Akuru.Engine;

namespace Akuru.Desktop;

/// <summary>Opens addresses in the desktop's browser through xdg-open.</summary>
public sealed class XdgUrlOpener(Log log) : IUrlOpener
{
    // A file or custom-scheme address could start any program the desktop links to it.
    private static readonly HashSet<string> OpenedSchemes = new(StringComparer.OrdinalIgnoreCase) { "http", "https", "mailto" };

    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !OpenedSchemes.Contains(uri.Scheme))
        {
            log.Warn($"not opening \"{url}\": only web and mail addresses are opened");
            return;
        }
        try
        {
            // An argument list, never a shell line: the address cannot smuggle in a command.
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
        }
        catch (Exception e)
        {
            log.Warn($"could not open {uri.AbsoluteUri} in a browser", e);
        }
    }
}
