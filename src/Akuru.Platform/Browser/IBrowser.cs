namespace Akuru.Platform.Browser;

/// <summary>
/// How a page asks to be shown: the in-app browser's title and bar colours. The system browser cannot apply
/// them; they are kept so a browser that can, or a test, sees what was asked.
/// </summary>
public sealed record BrowserOptions
{
    public string PageTitle { get; init; } = "";
    /// <summary>False: the address is not shown as the title.</summary>
    public bool ShowAddressAsTitle { get; init; } = true;
    public string? BarColour { get; init; }
    public string? TextColour { get; init; }

    public static BrowserOptions Default { get; } = new();

    /// <summary>The look of the leaderboard pages: no title, an orange bar with white text.</summary>
    public static BrowserOptions Leaderboard { get; } = new() { PageTitle = "", ShowAddressAsTitle = false, BarColour = "#ffaf49", TextColour = "#ffffff" };
}

/// <summary>Opens web pages for the player.</summary>
public interface IBrowser
{
    /// <summary>False when the page could not be opened (the reason is logged without the address's query).</summary>
    bool Open(Uri address, BrowserOptions? options = null);

    /// <summary>As <see cref="Open"/>, but also true or false for a browser that starts and then gives up on the page.</summary>
    Task<bool> OpenAsync(Uri address, BrowserOptions? options = null) => Task.FromResult(Open(address, options));
}
