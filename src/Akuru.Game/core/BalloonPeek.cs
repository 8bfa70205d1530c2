using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Levels;

namespace Akuru.Game.Core;

/// <summary>
/// Balloons rise from below the screen behind the text field and the on-screen keys. So that a balloon can be
/// read from the moment it comes into sight, a small copy of it waits on the top edge of that band, over its
/// balloon, until the balloon itself rises out above the band. Nothing about the balloon's flight changes.
/// </summary>
public sealed class BalloonPeek : Behaviour
{
    /// <summary>How large the waiting copy is against its balloon.</summary>
    public const float Scale = 0.62f;

    /// <summary>The top of the band, in canvas pixels from the top.</summary>
    public Func<float> bandTop = null!;
    public GameObject layer = null!;

    private readonly Dictionary<GameObject, GameObject> shown = new();

    /// <summary>The balloons that have a copy waiting now.</summary>
    public IReadOnlyCollection<GameObject> Waiting => shown.Keys;

    public override void Update()
    {
        var cam = Scene.MainCamera;
        if (cam == null) return;
        var ppu = cam.PixelsPerUnit;
        var height = cam.Screen.height;
        var top = bandTop();
        var still = new HashSet<GameObject>();
        var placed = new List<(float x, float half)>();
        // The balloon nearest the band first: it keeps its place, and others waiting beside it move aside.
        foreach (var letter in LiveLists.Letters(Scene).OrderByDescending(l => l.Balloon.Position.Y))
        {
            if (!letter.Rising || letter.Balloon.GetComponent<SpriteRenderer>() is not { sprite: { } body } renderer) continue;
            var centre = ToCanvas(cam, letter.Balloon.Position, ppu, height);
            var size = renderer.bounds.size * ppu;
            var copyHeight = size.Y * Scale;
            // In sight once its top has come over the bottom edge; its own once its letter clears the copy.
            var inSight = centre.Y - size.Y / 2 < height;
            var hidden = centre.Y > top - copyHeight / 2;
            if (!inSight || !hidden) continue;
            still.Add(letter.Balloon);
            if (!shown.TryGetValue(letter.Balloon, out var copy))
                shown[letter.Balloon] = copy = Copy(letter.Balloon, body, size, ppu);
            var half = size.X * Scale / 2;
            var x = Beside(placed, Math.Clamp(centre.X, half, cam.Screen.width - half), half, cam.Screen.width);
            placed.Add((x, half));
            copy.LocalPosition = new Vector3(x, top - copyHeight / 2 + 6, 0);
        }
        foreach (var gone in shown.Keys.Where(b => !still.Contains(b)).ToList())
        {
            Destroy(shown[gone]);
            shown.Remove(gone);
        }
    }

    /// <summary>The place nearest <paramref name="x"/> where a copy overlaps none already placed, inside the screen.</summary>
    internal static float Beside(IReadOnlyList<(float x, float half)> placed, float x, float half, float width)
    {
        for (var step = 0; step < 40; step++)
        {
            foreach (var candidate in new[] { x + step * 8f, x - step * 8f })
            {
                if (candidate < half || candidate > width - half) continue;
                if (placed.All(p => Math.Abs(p.x - candidate) >= p.half + half)) return candidate;
            }
        }
        return x;
    }

    private static Vector2 ToCanvas(Camera cam, Vector3 world, float ppu, float height)
    {
        var c = cam.gameObject.Position;
        return new Vector2((world.X - c.X) * ppu + cam.Screen.width / 2f, height / 2f - (world.Y - c.Y) * ppu);
    }

    /// <summary>The balloon's body, letter and badge pictures, drawn small on the canvas.</summary>
    private GameObject Copy(GameObject balloon, Sprite body, Vector2 size, float ppu)
    {
        var copy = Scene.Add(new GameObject("peek"), layer);
        copy.AddComponent(new Image { sprite = body, size = size * Scale, raycastTarget = false });
        foreach (var part in balloon.Children)
        {
            if (part.name is not ("letter" or BonusBalloon.BadgeName) || part.GetComponent<SpriteRenderer>() is not { sprite: { } picture }) continue;
            var at = part.LocalPosition * ppu * Scale;
            var o = Scene.Add(new GameObject(part.name) { LocalPosition = new Vector3(at.X, -at.Y, 0) }, copy);
            o.AddComponent(new Image { sprite = picture, size = picture.Size * ppu * Scale, raycastTarget = false });
        }
        return copy;
    }
}
