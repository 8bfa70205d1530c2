// The suite drives a Linux desktop (Xvfb, xdotool, dpkg) and sets Unix file modes.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
