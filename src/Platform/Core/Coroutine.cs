namespace Tumbleyard.Platform.Core;

using System.Collections;

/// <summary>A running routine; pass it to StopCoroutine, or yield it to wait for it.</summary>
public sealed class Coroutine
{
    internal readonly Component owner;
    // the routine it runs, and the routines that one yielded into, innermost on top: the stack is made only when a
    // routine yields another, so that starting a plain routine makes this record and nothing more
    IEnumerator? root;
    Stack<IEnumerator>? nested;
    internal Coroutine? waitingOn;
    internal WaitKind wait;
    /// <summary>The frame in which the current wait began; waits served after the updates resume in a later frame.</summary>
    internal int waitFrame;
    internal double resumeAt;
    /// <summary>The current scaled wait began inside a fixed step and counts on <see cref="Time.stepClock"/>.</summary>
    internal bool onStepClock;
    internal Func<bool>? condition;
    /// <summary>Waiting its turn among the routines being resumed.</summary>
    internal bool inBatch;
    /// <summary>How deep its routine is being advanced now (its own code may ask for a routine to start).</summary>
    internal int advancing;
    internal bool conditionValue;
    public bool IsDone { get; internal set; }

    internal Coroutine(Component owner, IEnumerator root) { this.owner = owner; this.root = root; }

    /// <summary>The innermost routine running, or none once all have finished.</summary>
    internal IEnumerator? Top => nested is { Count: > 0 } ? nested.Peek() : root;

    /// <summary>Runs <paramref name="routine"/> inside the current one, which goes on when it finishes.</summary>
    internal void Push(IEnumerator routine) => (nested ??= new()).Push(routine);

    /// <summary>Drops the innermost routine, which has finished; false when it was the outermost.</summary>
    internal bool Pop()
    {
        if (nested is { Count: > 0 }) { nested.Pop(); return true; }
        root = null;
        return false;
    }

    /// <summary>Makes an ended record new again for <paramref name="root"/>.</summary>
    internal void Reuse(IEnumerator root)
    {
        nested?.Clear();
        this.root = root;
        waitingOn = null;
        wait = WaitKind.NextFrame;
        waitFrame = 0;
        resumeAt = 0;
        onStepClock = false;
        condition = null;
        conditionValue = false;
        IsDone = false;
    }
}
