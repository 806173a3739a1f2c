using System.Collections;

namespace Fernclaw.Engine;

/// <summary>Something a routine can wait on. Yield <c>null</c> to wait one frame.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits this many seconds of scaled time (never ends while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of real time, also while the game is paused.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds, checked once a frame after Update.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while the condition holds, checked once a frame after Update.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A running routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum Wait : byte
    {
        Frame,
        Seconds,
        Realtime,
        Until,
        While,
        EndOfFrame,
        Routine,
        Operation,
    }

    internal readonly List<IEnumerator> stack = new(2);
    internal Wait wait;
    internal int resumeFrame;
    internal float resumeAt;
    internal Func<bool>? condition;
    internal Coroutine? other;
    internal AsyncOperation? operation;
    bool done;

    internal IEnumerator? origin; // null for a spare handle made ahead for a pooled clone
    internal bool listed; // in the scheduler's list of active routines

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        origin = routine;
        stack.Add(routine);
    }

    /// <summary>An ended handle, never handed out, that the behaviour's first routine takes.</summary>
    internal static Coroutine Spare(Behaviour owner) => new(owner) { done = true };

    Coroutine(Behaviour owner) => Owner = owner;

    /// <summary>The same routine object (or any, on a spare handle) started again on the same behaviour after it ended.</summary>
    internal void Restart(IEnumerator routine)
    {
        origin = routine;
        done = false;
        wait = Wait.Frame;
        resumeFrame = 0;
        resumeAt = 0;
        stack.Clear();
        stack.Add(routine);
    }

    public Behaviour Owner { get; }

    /// <summary>Finished, stopped, or its host was deactivated or destroyed.</summary>
    public bool IsDone => done;

    internal void Stop()
    {
        done = true;
        stack.Clear();
        condition = null;
        other = null;
        operation = null;
        Owner.ended = this;
    }
}

/// <summary>Runs every routine of a world at its point in the frame.</summary>
internal sealed class RoutineScheduler(World world)
{
    readonly List<Coroutine> active = new();

    internal int Count => active.Count;

    internal void Reserve(int more) => active.EnsureCapacity(active.Count + more);

    internal Coroutine? Start(Behaviour owner, IEnumerator routine)
    {
        if (owner.destroyed || !owner.IsAttached || !owner.GameObject.ActiveInHierarchy)
        {
            world.Log.Error($"Coroutine couldn't be started because the object '{(owner.IsAttached ? owner.GameObject.Name : owner.GetType().Name)}' is inactive");
            return null;
        }
        Coroutine c;
        // A routine object that can start over (not a compiler-made iterator, which cannot) gets
        // its ended handle back, so a behaviour that restarts it every life allocates nothing.
        if (owner.ended is { IsDone: true } old && (old.origin is null || ReferenceEquals(old.origin, routine)))
        {
            c = old;
            c.Restart(routine);
        }
        else c = new Coroutine(owner, routine);
        (owner.routines ??= new List<Coroutine>(2)).Add(c);
        if (!c.listed)
        {
            c.listed = true;
            active.Add(c);
        }
        Advance(c);
        return c;
    }

    /// <summary>Resumes the routines whose wait has ended (after Update, or at the end of the frame).</summary>
    internal void Run(bool endOfFrame)
    {
        var time = world.Time;
        int frame = time.FrameCount;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = active[i];
            if (c.IsDone) continue;
            bool ready;
            if (endOfFrame) ready = c.wait == Coroutine.Wait.EndOfFrame;
            else if (frame < c.resumeFrame) ready = false;
            else
            {
                try
                {
                    ready = c.wait switch
                    {
                        Coroutine.Wait.Frame => true,
                        Coroutine.Wait.Seconds => time.Time >= c.resumeAt,
                        Coroutine.Wait.Realtime => time.UnscaledTime >= c.resumeAt,
                        Coroutine.Wait.Until => c.condition!(),
                        Coroutine.Wait.While => !c.condition!(),
                        Coroutine.Wait.Routine => c.other!.IsDone,
                        Coroutine.Wait.Operation => c.operation!.IsDone,
                        _ => false,
                    };
                }
                catch (Exception e)
                {
                    world.Log.Exception(e, $"routine condition on '{c.Owner.GameObject.Name}'");
                    Fail(c);
                    continue;
                }
            }
            if (ready) Advance(c);
        }
        // drop finished routines without allocating
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var c = active[r];
            if (c.IsDone)
            {
                c.listed = false;
                continue;
            }
            active[w++] = c;
        }
        active.RemoveRange(w, active.Count - w);
    }

    void Advance(Coroutine c)
    {
        var time = world.Time;
        while (!c.IsDone)
        {
            var top = c.stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                world.Log.Exception(e, $"routine on '{c.Owner.GameObject.Name}'");
                Fail(c);
                return;
            }
            if (c.IsDone) return; // stopped from inside
            if (!moved)
            {
                c.stack.RemoveAt(c.stack.Count - 1);
                if (c.stack.Count == 0)
                {
                    Finish(c);
                    return;
                }
                continue; // the routine that waited on this one goes on at once
            }
            c.resumeFrame = time.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    c.wait = Coroutine.Wait.Frame;
                    return;
                case WaitForSeconds s:
                    c.wait = Coroutine.Wait.Seconds;
                    c.resumeAt = time.Time + s.Seconds;
                    return;
                case WaitForSecondsRealtime s:
                    c.wait = Coroutine.Wait.Realtime;
                    c.resumeAt = time.UnscaledTime + s.Seconds;
                    return;
                case WaitUntil u:
                    c.wait = Coroutine.Wait.Until;
                    c.condition = u.Condition;
                    return;
                case WaitWhile u:
                    c.wait = Coroutine.Wait.While;
                    c.condition = u.Condition;
                    return;
                case WaitForEndOfFrame:
                    c.wait = Coroutine.Wait.EndOfFrame;
                    c.resumeFrame = time.FrameCount;
                    return;
                case IEnumerator nested:
                    c.stack.Add(nested);
                    continue;
                case Coroutine other:
                    if (other.IsDone) continue;
                    c.wait = Coroutine.Wait.Routine;
                    c.other = other;
                    return;
                case AsyncOperation op:
                    c.wait = Coroutine.Wait.Operation;
                    c.operation = op;
                    return;
                default:
                    c.wait = Coroutine.Wait.Frame;
                    return;
            }
        }
    }

    /// <summary>A routine that threw: stopped, and its behaviour told so it can open what the routine held shut.</summary>
    void Fail(Coroutine c)
    {
        Finish(c);
        try
        {
            c.Owner.RunOnRoutineFailed();
        }
        catch (Exception e)
        {
            world.Log.Exception(e, $"OnRoutineFailed of {c.Owner.GetType().Name} on '{c.Owner.GameObject.Name}'");
        }
    }

    void Finish(Coroutine c)
    {
        c.Stop();
        c.Owner.routines?.Remove(c);
    }

}
