namespace Tumbleyard.Platform.Core;

using System.Collections;

/// <summary>A running routine; pass it to StopCoroutine, or yield it to wait for it.</summary>
public sealed class Coroutine
{
    internal readonly Component owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal Coroutine? waitingOn;
    internal WaitKind wait;
    /// <summary>The frame in which the current wait began; waits served after the updates resume in a later frame.</summary>
    internal int waitFrame;
    internal double resumeAt;
    /// <summary>The current scaled wait began inside a fixed step and counts on <see cref="Time.stepClock"/>.</summary>
    internal bool onStepClock;
    internal Func<bool>? condition;
    internal bool conditionValue;
    public bool IsDone { get; internal set; }

    internal Coroutine(Component owner, IEnumerator root) { this.owner = owner; stack.Push(root); }

    /// <summary>Makes an ended record new again for <paramref name="root"/>.</summary>
    internal void Reuse(IEnumerator root)
    {
        stack.Clear();
        stack.Push(root);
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
