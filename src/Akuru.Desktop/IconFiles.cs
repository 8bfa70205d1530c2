using Akuru.Engine;
using Akuru.Game.Art;

namespace Akuru.Desktop;

/// <summary>Writes the menu icons into an icon theme folder, for the installer.</summary>
internal static class IconFiles
{
    public const string Name = "akuru.png";

    /// <summary>Writes each size as FOLDER/NxN/apps/akuru.png and prints every path written, one a line.</summary>
    public static int Write(string folder)
    {
        try
        {
            using var text = SkiaTextRasterizer.FromSystem();
            foreach (var size in AppIcon.Sizes)
            {
                var apps = Path.Combine(folder, $"{size}x{size}", "apps");
                Directory.CreateDirectory(apps);
                var path = Path.Combine(apps, Name);
                var part = path + ".part";
                File.WriteAllBytes(part, AppIcon.Png(size, text));
                File.Move(part, path, overwrite: true);
                Console.WriteLine(Path.GetFullPath(path));
            }
            return 0;
        }
        catch (FontMissingException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"akuru: cannot write the icons into {folder}: {e.Message}");
            return 1;
        }
    }
}
