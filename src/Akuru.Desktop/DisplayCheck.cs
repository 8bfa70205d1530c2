namespace Akuru.Desktop;

/// <summary>
/// Without a display SDL quietly draws into an off-screen 800x480 surface nobody sees, so say what to do instead.
/// </summary>
public static class DisplayCheck
{
    public const string Hint =
        "No display found. Run the game under a display server, or headless with: xvfb-run -a dotnet run --project src/Akuru.Desktop";

    public static bool HasDisplay() =>
        !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
