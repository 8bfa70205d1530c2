using System.Collections;

namespace Akuru.Engine;

/// <summary>Waits a number of seconds of game time; stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of seconds of real time; runs on during a pause.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Handle of a running timed routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal double WakeGame = double.NegativeInfinity;
    internal double WakeReal = double.NegativeInfinity;
    internal Routine? WaitingOn;
    internal long StartedFrame;

    internal Routine(Behaviour owner, IEnumerator body, long frame)
    {
        Owner = owner;
        Frames.Push(body);
        StartedFrame = frame;
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Runs timed routines once per frame after the behaviours' updates.
/// Rules: <c>yield return null</c> waits one frame; a wait object sleeps in game or real time; yielding an
/// IEnumerator runs it to the end first; yielding a <see cref="Routine"/> waits for it. A new routine runs at once
/// up to its first yield and resumes from the next frame on. Routines stop when their behaviour's object is
/// destroyed, and so with its scene.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> routines = new();
    private readonly List<Routine> added = new();

    public Routine Start(Behaviour owner, IEnumerator body, Time time)
    {
        var r = new Routine(owner, body, time.frameCount);
        // The first step runs at once, up to its first yield, as an engine user expects.
        Step(r, time);
        if (!r.IsDone) added.Add(r);
        return r;
    }

    public void Stop(Routine r) => r.IsDone = true;

    public void StopAll(Behaviour owner)
    {
        foreach (var r in routines) if (r.Owner == owner) r.IsDone = true;
        foreach (var r in added) if (r.Owner == owner) r.IsDone = true;
    }

    public void Tick(Time time)
    {
        routines.AddRange(added);
        added.Clear();
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsDone || r.StartedFrame == time.frameCount) continue;
            if (r.Owner.IsDestroyed) { r.IsDone = true; continue; }
            if (r.WaitingOn is { IsDone: false }) continue;
            if (time.time < r.WakeGame || time.unscaledTime < r.WakeReal) continue;
            Step(r, time);
        }
        routines.RemoveAll(r => r.IsDone);
    }

    public void Clear()
    {
        foreach (var r in routines) r.IsDone = true;
        foreach (var r in added) r.IsDone = true;
        routines.Clear();
        added.Clear();
    }

    public int Count => routines.Count + added.Count;

    /// <summary>Real seconds until some routine runs again: 0 when one runs every frame, infinity when none waits.</summary>
    public double SecondsUntilDue(Time time)
    {
        if (added.Count > 0) return 0;
        var soonest = double.PositiveInfinity;
        foreach (var r in routines)
        {
            if (r.IsDone || r.WaitingOn is { IsDone: false }) continue;
            double due;
            if (r.WakeReal > double.NegativeInfinity) due = r.WakeReal - time.unscaledTime;
            else if (r.WakeGame > double.NegativeInfinity) due = time.timeScale > 0 ? (r.WakeGame - time.time) / time.timeScale : double.PositiveInfinity;
            else return 0;
            soonest = Math.Min(soonest, Math.Max(0, due));
        }
        return soonest;
    }

    private static void Step(Routine r, Time time)
    {
        r.WaitingOn = null;
        r.WakeGame = double.NegativeInfinity;
        r.WakeReal = double.NegativeInfinity;
        while (r.Frames.Count > 0)
        {
            var top = r.Frames.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                r.IsDone = true;
                r.Owner.Engine?.Log.Error($"timed routine of {r.Owner.GetType().Name} on \"{r.Owner.gameObject?.name}\" failed", e);
                return;
            }
            if (r.IsDone) return;
            if (!more) { r.Frames.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case WaitForSeconds w: r.WakeGame = time.time + w.Seconds; return;
                case WaitForSecondsRealtime w: r.WakeReal = time.unscaledTime + w.Seconds; return;
                case Routine other: r.WaitingOn = other; return;
                case IEnumerator nested: r.Frames.Push(nested); continue;
                default: return;
            }
        }
        r.IsDone = true;
    }
}
