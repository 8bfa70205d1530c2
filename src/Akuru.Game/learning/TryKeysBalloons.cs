using System.Collections;
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Input;

namespace Akuru.Game.Learning;

/// <summary>
/// The balloons of the "try the keys" step: slow, at most <see cref="MostAtOnce"/> at a time, each rising to the
/// middle of the sky and waiting there until its letter is typed. No clock and no score; after
/// <see cref="PopsToGo"/> pops the step is done.
/// </summary>
public sealed class TryKeysBalloons : Behaviour, ILetterFamily
{
    public const string BalloonName = "tryKeys";
    public const int PopsToGo = 3, MostAtOnce = 2;
    public const float Gravity = -0.03f, WaitY = 1.2f, Interval = 2.5f;

    public GameObject originalObject = null!;
    public Scenes.BalloonLook look = null!;
    public InputField input = null!;
    /// <summary>The field's typing chain, which is told of these balloons.</summary>
    public TypingChain? judge;
    public AudioSource? popSound;
    public IReadOnlyList<string> letters = [];
    public float spawnY = Scenes.LevelKit.SpawnY;
    public float maxwidth = 1.8f;
    /// <summary>Told of each pop with the count so far, and once, when the step is done.</summary>
    public Action<int>? popped;
    public Action? done;

    private AnimatorController? popping;
    private string? last;

    public List<GameObject> Live { get; } = new();
    public int Pops { get; private set; }

    public override void Start()
    {
        popping = look.Popping();
        if (judge != null)
        {
            judge.live = LiveLetters;
            judge.Add(this);
        }
        StartCoroutine(Spawn());
    }

    public IEnumerable<Levels.LiveLetter> LiveLetters() => Live.Where(b => !b.IsDestroyed).Select(b => new Levels.LiveLetter(b, b.tag, true));

    private IEnumerator Spawn()
    {
        yield return new WaitForSeconds(0.4f);
        while (Pops < PopsToGo)
        {
            Live.RemoveAll(b => b.IsDestroyed);
            if (Live.Count < MostAtOnce && Pops + Live.Count < PopsToGo) Make(Next());
            yield return new WaitForSeconds(Interval);
        }
    }

    private string Next()
    {
        // Never the same letter twice running, nor one already waiting.
        var open = letters.Where(l => l != last && Live.All(b => b.tag != l)).ToArray();
        last = open[Game.Random.RangeInt(0, open.Length)];
        return last;
    }

    public GameObject Make(string letter, float? x = null)
    {
        var at = new Vector3(x ?? Game.Random.Range(-maxwidth, maxwidth), spawnY, 0);
        var balloon = Scenes.BalloonTemplate.Carrying(this, originalObject, look, letter, BalloonName, at);
        if (balloon.GetComponent<Rigidbody2D>() is { } body) body.gravityScale = Gravity;
        Live.Add(balloon);
        return balloon;
    }

    public override void FixedUpdate()
    {
        // A balloon that reaches the middle of the sky waits there.
        foreach (var balloon in Live)
        {
            if (balloon.IsDestroyed || balloon.Position.Y < WaitY || balloon.GetComponent<Rigidbody2D>() is not { } body) continue;
            body.gravityScale = 0;
            body.velocity = Vector2.Zero;
        }
    }

    public bool Has(string glyph) => letters.Contains(glyph, StringComparer.Ordinal);

    /// <summary>Pops the waiting balloons of the letter the chain says was typed.</summary>
    public void Pop(string glyph)
    {
        if (Pops >= PopsToGo) return;
        Live.RemoveAll(b => b.IsDestroyed);
        var count = BalloonPopper.PopAll(Live, glyph, this, popSound, popping);
        if (count == 0) return;
        Pops = Math.Min(PopsToGo, Pops + count);
        popped?.Invoke(Pops);
        if (Pops >= PopsToGo) done?.Invoke();
    }
}
