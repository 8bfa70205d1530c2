using Akuru.Engine;
using Akuru.Game.Progress;

namespace Akuru.Game.Practice;

/// <summary>
/// Notices that nobody is at the keys: balloons that get away are held back from the letters' counts until a key
/// is pressed, and when <see cref="EscapesAlone"/> have gone with no key at all, practice stops and says so. Those
/// escapes are dropped, since nobody was there to miss them; the next key (or click) goes on.
/// </summary>
public sealed class PracticeIdle : Behaviour
{
    public const int EscapesAlone = 3;

    /// <summary>What shows while practice waits.</summary>
    public GameObject? notice;
    /// <summary>Told once held escapes are counted after all, as after any try.</summary>
    public Action released = () => { };

    private readonly List<GameObject> held = new();

    public bool Paused { get; private set; }

    public override void Start() => notice?.Hide();

    /// <summary>A balloon got away: counted once someone shows they are there.</summary>
    public void Escaped(GameObject balloon)
    {
        held.Add(balloon);
        if (held.Count < EscapesAlone || Paused) return;
        held.Clear();
        Paused = true;
        Time.timeScale = 0;
        notice?.Show();
        Game.Log.Info("practice paused: nobody is typing");
    }

    public override void Update()
    {
        var input = Game.Input;
        if (input.KeysPressed.Count == 0 && input.TextTyped.Count == 0 && input.Clicks.Count == 0) return;
        if (Paused)
        {
            Paused = false;
            notice?.Hide();
            Time.timeScale = 1;
            Game.Log.Info("practice goes on");
            return;
        }
        if (held.Count == 0) return;
        foreach (var balloon in held) LetterProgress.Escaped(balloon);
        held.Clear();
        released();
    }
}
