using System.Collections;
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Progress;

namespace Akuru.Game.Listen;

/// <summary>
/// The listening game: a letter's name is spoken and a few balloons rise slowly and wait; the player pops the one
/// heard by typing it or by clicking it. A wrong balloon shakes and the name is said again. No clock, no score:
/// each round counts into the letter's progress as heard, found at once or not.
/// </summary>
public sealed class ListenGame : Behaviour, Input.ILetterFamily
{
    public const string BalloonName = "listen";
    /// <summary>Where waiting balloons settle, in world units, and how far apart.</summary>
    public const float RestY = 0.6f, Spacing = 1.75f;
    /// <summary>A steady, slow rise in world units a second; a round's balloons are at rest within about five seconds.</summary>
    public const float RiseSpeed = 1.8f, Pause = 1.2f;

    public GameObject originalObject = null!;
    public Scenes.BalloonLook look = null!;
    public InputField input = null!;
    public AudioSource voice = null!;
    public AudioSource? popSound;
    /// <summary>Where the clickable spots of the balloons go: a canvas node at the canvas's origin.</summary>
    public GameObject canvas = null!;
    /// <summary>Shows the name in letters when there is no recording of it to hear.</summary>
    public Text? spokenText;
    public Text? tally;

    public ListenDraw Draw { get; set; } = null!;
    public ListenRound? Round { get; private set; }
    /// <summary>The balloons of this round, in the order of its choices.</summary>
    public List<GameObject> Live { get; } = new();
    public int Found { get; private set; }
    public int Asked { get; private set; }
    /// <summary>This round went wrong once already: it counts as not found.</summary>
    private bool missed;
    private AnimatorController? popping;

    public override void Start()
    {
        Draw ??= new ListenDraw(Practice.PracticeCourse.Letters, LetterProgress.Book.Find, g => Shell.ShellServices.Voices.Letter(g) != null);
        popping = look.Popping();
        if (Input.TypingChain.Of(input) is { } chain)
        {
            chain.live = () => Live.Where(b => !b.IsDestroyed && b.GetComponent<SpriteRenderer>() != null).Select(b => new Levels.LiveLetter(b, b.tag, true));
            chain.Add(this);
        }
        StartCoroutine(NextRound(0.4f));
    }

    private IEnumerator NextRound(float wait)
    {
        yield return new WaitForSeconds(wait);
        Round = Draw.Next(Game.Random);
        missed = false;
        if (Round.Choices.Count == 0) yield break;
        for (var k = 0; k < Round.Choices.Count; k++)
            Live.Add(Make(Round.Choices[k], (k - (Round.Choices.Count - 1) / 2f) * Spacing, Scenes.LevelKit.SpawnY - 0.6f * (k % 2)));
        Say();
    }

    /// <summary>Speaks the round's letter again (the speaker button, or after a wrong balloon).</summary>
    public void Say()
    {
        if (Round is not { Heard.Length: > 0 } round) return;
        var clip = Shell.ShellServices.Voices.Letter(round.Heard);
        if (spokenText != null)
            spokenText.text = clip == null ? $"{Input.LetterNames.Romanised(round.Heard)}  ·  {Input.LetterNames.TraditionalName(round.Heard) ?? ""}".TrimEnd(' ', '·') : "";
        if (clip == null) return;
        voice.clip = clip;
        voice.Play();
    }

    public GameObject Make(string letter, float x, float y)
    {
        var balloon = Scenes.BalloonTemplate.Carrying(this, originalObject, look, letter, BalloonName, new Vector3(x, y, 0));
        if (balloon.GetComponent<Rigidbody2D>() is { } body)
        {
            body.gravityScale = 0;
            body.velocity = new Vector2(0, RiseSpeed);
        }
        balloon.AddComponent(new Settle { restY = RestY });
        // A click anywhere on the balloon chooses it, so the game needs no keyboard at all.
        var spot = Scene.Add(new GameObject("spot " + letter), canvas);
        var button = spot.AddComponent(new Button { size = new Vector2(120, 140), color = Color.White.WithAlpha(0f) });
        button.AddListener(() => Choose(balloon));
        spot.AddComponent(new FollowBalloon { balloon = balloon });
        return balloon;
    }

    /// <summary>Typing reached a balloon's letter: the same as clicking it.</summary>
    void Input.ILetterFamily.Pop(string glyph)
    {
        if (Live.FirstOrDefault(b => !b.IsDestroyed && b.tag == glyph) is { } balloon) Choose(balloon);
    }

    bool Input.ILetterFamily.Has(string glyph) => Live.Any(b => b.tag == glyph);

    /// <summary>The player chose a balloon, by key or by click.</summary>
    public void Choose(GameObject balloon)
    {
        if (Round == null || balloon.IsDestroyed || !Live.Contains(balloon) || balloon.GetComponent<SpriteRenderer>() == null) return;
        if (balloon.tag != Round.Heard)
        {
            missed = true;
            (balloon.GetComponent<Shake>() ?? balloon.AddComponent(new Shake())).Again();
            Say();
            return;
        }
        LetterProgress.Heard(Round.Heard, !missed);
        Asked++;
        if (!missed) Found++;
        if (tally != null) tally.text = $"Found {Found} of {Asked}";
        Burst(balloon);
        foreach (var other in Live.Where(b => b != balloon && !b.IsDestroyed))
        {
            // The others float off, out of the way of the next round.
            other.RemoveComponent<Settle>();
            if (other.GetComponent<Rigidbody2D>() is { } body) body.velocity = new Vector2(0, 4 * RiseSpeed);
            Destroy(other, 2.5f);
        }
        Live.Clear();
        Round = null;
        StartCoroutine(NextRound(Pause));
    }

    private void Burst(GameObject balloon)
    {
        balloon.RemoveComponent<Rigidbody2D>();
        balloon.RemoveComponent<Settle>();
        popSound?.Play();
        balloon.GetComponentInChildren<ParticleSystem>()?.Play();
        var renderers = balloon.GetComponentsInChildren<SpriteRenderer>();
        if (renderers.Count > 2) renderers[2].gameObject.RemoveComponent(renderers[2]);
        balloon.RemoveComponent<SpriteRenderer>();
        if (balloon.GetComponentInChildren<Animator>() is { } animator) animator.runtimeAnimatorController = popping;
        balloon.FindChild(Scenes.BalloonTemplate.StringName)?.Hide();
        Destroy(balloon, 1f);
    }

    /// <summary>Rises to the resting height and waits there, bobbing a little.</summary>
    private sealed class Settle : Behaviour
    {
        public float restY;
        private float phase = float.NaN;

        public override void Update()
        {
            if (gameObject.GetComponent<Rigidbody2D>() is not { } body) return;
            if (float.IsNaN(phase))
            {
                if (gameObject.Position.Y < restY) return;
                phase = gameObject.Position.X;
                body.gravityScale = 0;
                body.velocity = Vector2.Zero;
            }
            var p = gameObject.Position;
            gameObject.Position = new Vector3(p.X, restY + 0.08f * MathF.Sin((float)Time.time * 2f + phase), p.Z);
        }
    }

    /// <summary>A quick side-to-side wobble: not this one.</summary>
    internal sealed class Shake : Behaviour
    {
        public const float Seconds = 0.5f;
        private float t = Seconds;

        public bool Shaking => t < Seconds;

        public void Again() => t = 0;

        public override void Update()
        {
            if (!Shaking) return;
            t += Time.deltaTime;
            gameObject.LocalRotation = Shaking ? 14f * MathF.Sin(t * 40f) * (1 - t / Seconds) : 0;
        }
    }

    /// <summary>Keeps a balloon's click spot over the balloon, and goes with it.</summary>
    private sealed class FollowBalloon : Behaviour
    {
        public GameObject balloon = null!;

        public override void Update()
        {
            if (balloon.IsDestroyed || balloon.GetComponent<SpriteRenderer>() == null)
            {
                Destroy(gameObject);
                return;
            }
            var p = balloon.Position;
            gameObject.LocalPosition = new Vector3(300 + p.X * Art.ArtBook.CanvasPixelsPerUnit, 512 - p.Y * Art.ArtBook.CanvasPixelsPerUnit, 0);
        }
    }
}
