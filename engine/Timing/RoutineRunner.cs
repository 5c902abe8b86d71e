/*
 * Keeps the started routines in one list and drives their iterators. Start steps a routine at
 * once; later ResumeFrame and ResumeEndOfFrame walk the list, ask Ready whether each wait is met,
 * and let Step run the routine to its next wait. Stopping only raises IsFinished, so entries keep
 * their places during a pass until the end-of-frame phase removes them.
 */
using System.Collections;

namespace Numbra.Engine.Timing;

/// <summary>
/// Runs routines. A new routine runs up to its first wait at once; after that it is resumed in
/// the frame's routine phase, or in the end-of-frame phase when it waits for the end of frame.
/// </summary>
public sealed class RoutineRunner
{
    private readonly GameClock _clock;
    private readonly List<Routine> _routines = new();

    public RoutineRunner(GameClock clock) => _clock = clock;

    public int Count => _routines.Count;

    public Routine Start(object owner, IEnumerator body, string? name = null)
    {
        var r = new Routine(owner, name, body);
        // Listed before its first step, so the body can already be found by IsRunning or Stop
        // while it runs.
        _routines.Add(r);
        Step(r);
        return r;
    }

    public void Stop(object owner, string name)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Owner, owner) && r.Name == name) r.IsFinished = true;
    }

    public void StopAll(object owner)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Owner, owner)) r.IsFinished = true;
    }

    public bool IsRunning(object owner, string name)
    {
        foreach (var r in _routines)
            if (!r.IsFinished && ReferenceEquals(r.Owner, owner) && r.Name == name) return true;
        return false;
    }

    /// <summary>
    /// Seconds of game time (<paramref name="real"/>: of real time) until a routine waiting for
    /// a time resumes; 0 when one waits for a frame or a condition, which every frame may meet.
    /// </summary>
    public double NextWake(out double real)
    {
        double game = double.PositiveInfinity;
        real = double.PositiveInfinity;
        foreach (var r in _routines)
        {
            if (r.IsFinished) continue;
            switch (r.Wait)
            {
                case Routine.WaitKind.GameTime: game = Math.Min(game, r.WaitUntilTime - _clock.Time); break;
                case Routine.WaitKind.RealTime: real = Math.Min(real, r.WaitUntilTime - _clock.UnscaledTime); break;
                // Frame, end-of-frame and condition waits report through real alone; the returned
                // game time keeps its value, infinity if no routine waits on it.
                default: real = 0; break;
            }
        }
        return game;
    }

    internal void ResumeFrame() => Resume(endOfFrame: false);

    internal void ResumeEndOfFrame()
    {
        Resume(endOfFrame: true);
        _routines.RemoveAll(static r => r.IsFinished);
    }

    private void Resume(bool endOfFrame)
    {
        // Fixed before the loop: a routine started by a step is appended past this count, and
        // Start has already run it to its first wait.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsFinished || !Ready(r, endOfFrame)) continue;
            Step(r);
        }
    }

    private bool Ready(Routine r, bool endOfFrame)
    {
        if (endOfFrame) return r.Wait == Routine.WaitKind.EndOfFrame;
        // A wait noted in frame 7 is met from frame 8 on, so a routine started earlier in a frame
        // isn't resumed again in it. End-of-frame waits fall to the last arm.
        return r.Wait switch
        {
            Routine.WaitKind.NextFrame => _clock.FrameCount > r.WaitFrame,
            Routine.WaitKind.GameTime => _clock.Time + GameClock.Tolerance >= r.WaitUntilTime,
            Routine.WaitKind.RealTime => _clock.UnscaledTime + GameClock.Tolerance >= r.WaitUntilTime,
            Routine.WaitKind.Condition => !r.Condition!.KeepWaiting,
            Routine.WaitKind.None => true,
            _ => false,
        };
    }

    private void Step(Routine r)
    {
        while (!r.IsFinished)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch
            {
                // Set before the exception goes on to the caller, so the failed iterator is not
                // resumed.
                r.IsFinished = true;
                throw;
            }
            if (r.IsFinished) return; // stopped from inside its own step
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsFinished = true; return; }
                continue; // the parent resumes right away
            }
            switch (top.Current)
            {
                case null:
                    r.Wait = Routine.WaitKind.NextFrame;
                    r.WaitFrame = _clock.FrameCount;
                    return;
                case WaitForSeconds w:
                    r.Wait = Routine.WaitKind.GameTime;
                    // Counted from the clock at the yield: at time 10, a wait of 2.5 seconds ends
                    // at 12.5.
                    r.WaitUntilTime = _clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = Routine.WaitKind.RealTime;
                    r.WaitUntilTime = _clock.UnscaledTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = Routine.WaitKind.EndOfFrame;
                    return;
                case IYieldCondition c:
                    // A condition already met, such as a finished routine, costs no frame: the
                    // same iterator moves on at once.
                    if (!c.KeepWaiting) continue;
                    r.Wait = Routine.WaitKind.Condition;
                    r.Condition = c;
                    return;
                case IEnumerator nested:
                    // The nested iterator becomes the top and starts in this same step; its parent
                    // continues once it is popped.
                    r.Stack.Push(nested);
                    continue;
                // Any other yielded value waits one frame, as null does.
                default:
                    r.Wait = Routine.WaitKind.NextFrame;
                    r.WaitFrame = _clock.FrameCount;
                    return;
            }
        }
    }
}
