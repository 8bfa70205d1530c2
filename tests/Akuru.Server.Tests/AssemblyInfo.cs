// The game and its server run on Linux; file modes are part of what these tests check.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
