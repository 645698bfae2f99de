/*
 * Runs iterator methods as routines spread over frames. The runner advances a new routine at once
 * to its first wait, then ticks it once a frame until it finishes, is stopped, throws or loses its
 * active owner. Each routine keeps a stack of enumerators, so a nested one runs to its end before
 * its parent resumes, and what it yields decides which wait the next tick must clear.
 */
using System.Collections;

namespace Flagrun.Engine;

/// <summary>Yield this from a coroutine to wait a number of seconds of frame time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this from a coroutine to wait until a condition holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running per-frame routine. Yield null for the next frame, a wait, another routine or a coroutine.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// The top entry is the innermost routine and the one being advanced; those below wait for it
    /// to end.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();
    private float _waitTimer;
    private WaitUntil? _waitUntil;
    private Coroutine? _waitFor;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>
    /// Only sets the flag: a routine that stops itself still runs on to its next yield, and the
    /// runner drops it from its list at the end of a tick.
    /// </summary>
    public void Stop() => IsDone = true;

    /// <summary>Advances the routine by one frame of <paramref name="deltaTime"/> seconds.</summary>
    internal void Tick(float deltaTime)
    {
        if (_waitTimer > 0)
        {
            // Time past the end is not carried over: a wait of 0.05 with frames of 0.02 resumes on
            // the third tick, 0.01 late.
            _waitTimer -= deltaTime;
            if (_waitTimer > 0)
            {
                return;
            }
        }

        if (_waitUntil is not null)
        {
            if (!_waitUntil.Condition())
            {
                return;
            }

            _waitUntil = null;
        }

        if (_waitFor is not null)
        {
            if (!_waitFor.IsDone)
            {
                return;
            }

            _waitFor = null;
        }

        Advance();
    }

    /// <summary>Runs the routine to its next wait.</summary>
    internal void Advance()
    {
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                // The parent resumes in the same frame, so finishing a nested routine costs no
                // extra frame.
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds wait:
                    _waitTimer = wait.Seconds;
                    // A wait of zero or less falls through and the routine goes on in this frame,
                    // unlike yielding null.
                    if (_waitTimer > 0)
                    {
                        return;
                    }

                    break;
                case WaitUntil until:
                    if (!until.Condition())
                    {
                        _waitUntil = until;
                        return;
                    }

                    break;
                case IEnumerator nested:
                    _stack.Push(nested);
                    break;
                case Coroutine other:
                    if (!other.IsDone)
                    {
                        // A coroutine ticked earlier in the list releases this one in the same
                        // frame; one ticked later releases it a frame after.
                        _waitFor = other;
                        return;
                    }

                    break;
                default:
                    // A value of any other type waits one frame, just as null does.
                    return;
            }
        }

        // Reached when the stack has emptied or when Stop was called during MoveNext.
        IsDone = true;
    }
}

/// <summary>Runs the coroutines of one scene, after <c>Update</c> each frame.</summary>
internal sealed class CoroutineRunner
{
    private readonly List<Coroutine> _running = [];
    /// <summary>
    /// Holds routines started during a tick, so the list being walked does not grow and they are
    /// not ticked in the frame they began.
    /// </summary>
    private readonly List<Coroutine> _started = [];
    private bool _ticking;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(owner, routine);

        // A routine runs to its first yield at once, as callers expect.
        try
        {
            coroutine.Advance();
        }
        catch (Exception e)
        {
            coroutine.Stop();
            EngineErrors.Report(e, owner, "coroutine");
        }

        if (!coroutine.IsDone)
        {
            (_ticking ? _started : _running).Add(coroutine);
        }

        return coroutine;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var c in _running)
        {
            if (ReferenceEquals(c.Owner, owner))
            {
                c.Stop();
            }
        }

        foreach (var c in _started)
        {
            if (ReferenceEquals(c.Owner, owner))
            {
                c.Stop();
            }
        }
    }

    public void Tick(float deltaTime)
    {
        _ticking = true;
        try
        {
            for (var i = 0; i < _running.Count; i++)
            {
                var c = _running[i];
                if (c.IsDone)
                {
                    continue;
                }

                // Deactivation ends the routine for good; activating the owner again does not
                // resume it.
                if (c.Owner.IsDestroyed || !c.Owner.GameObject.ActiveInHierarchy)
                {
                    c.Stop();
                    continue;
                }

                try
                {
                    c.Tick(deltaTime);
                }
                catch (Exception e)
                {
                    c.Stop();
                    EngineErrors.Report(e, c.Owner, "coroutine");
                }
            }
        }
        finally
        {
            _ticking = false;
        }

        // Finished routines leave only after the walk, so indexes hold during it. A newly started
        // one that is already stopped is skipped and removed by the next tick.
        _running.RemoveAll(static c => c.IsDone);
        _running.AddRange(_started);
        _started.Clear();
    }
}
