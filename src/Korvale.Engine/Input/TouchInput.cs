using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// The touches of the current frame, built from the host's raw pointer events. A finger that
/// goes down reports Began on that frame; later frames report Moved when it moved and
/// Stationary when it did not; lifting reports Ended (cancelling, Canceled) and the finger is
/// gone on the next frame. At most one change of phase per finger is reported per frame: a press
/// and a release given for the same frame come out as Began on it and Ended on the next.
/// In single-touch mode only the first finger down is reported.
/// </summary>
public sealed class TouchInput
{
    private readonly List<FingerState> _fingers = new();
    private readonly List<PointerEvent> _pending = new();
    private readonly List<PointerEvent> _carry = new();
    private readonly Touch[] _touches = new Touch[10];
    private int _count;

    /// <summary>When false (single-touch), a second finger is never reported.</summary>
    public bool multiTouchEnabled { get; set; } = true;

    public int touchCount => _count;

    /// <summary>Esc on the desktop, the back button on a phone: pressed on this frame.</summary>
    public bool backPressed { get; private set; }

    /// <summary>A pause was asked for on this frame (the desktop's P key, or its window losing
    /// the focus); the game decides what it pauses, if anything.</summary>
    public bool pausePressed { get; private set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        return _touches[index];
    }

    /// <summary>The input's resolution: positions are kept in 1/16 of a screen pixel, so that a
    /// run's recording stores them exactly in a few bits.</summary>
    public const float PositionStep = 1f / 16f;

    /// <summary>Queues a raw event for the next frame, its position rounded to
    /// <see cref="PositionStep"/>.</summary>
    public void Push(PointerEvent e) => _pending.Add(e with { position = Round(e.position) });

    private static Vector2 Round(Vector2 p) =>
        new(MathF.Round(p.X / PositionStep) * PositionStep, MathF.Round(p.Y / PositionStep) * PositionStep);

    /// <summary>Queues a back press for the next frame.</summary>
    public void PushBack() => _backQueued = true;

    private bool _backQueued;

    /// <summary>Queues a pause request for the next frame.</summary>
    public void PushPause() => _pauseQueued = true;

    private bool _pauseQueued;

    /// <summary>The raw events queued since the last sample, in order.</summary>
    internal IReadOnlyList<PointerEvent> Pending => _pending;

    /// <summary>The raw events the last sample held over for the next frame, in order (a finger's
    /// press queued with its release in one frame comes out on the next).</summary>
    public IReadOnlyList<PointerEvent> HeldOver => _carry;

    /// <summary>A back press is queued for the next sample.</summary>
    internal bool BackQueued => _backQueued;

    /// <summary>A pause request is queued for the next sample.</summary>
    internal bool PauseQueued => _pauseQueued;

    /// <summary>Frame step 1: turns the queued events into this frame's touches.</summary>
    internal void Sample()
    {
        backPressed = _backQueued;
        _backQueued = false;
        pausePressed = _pauseQueued;
        _pauseQueued = false;

        // Fingers that ended last frame are gone.
        for (int i = _fingers.Count - 1; i >= 0; i--)
        {
            if (_fingers[i].Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _fingers.RemoveAt(i);
            }
        }
        for (int i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            f.Phase = TouchPhase.Stationary;
            f.PhaseChanged = false;
            _fingers[i] = f;
        }

        // Events carried over from the previous frame come first.
        _carry.AddRange(_pending);
        _pending.Clear();
        var events = _carry;
        int consumed = 0;
        for (; consumed < events.Count; consumed++)
        {
            if (!Apply(events[consumed]))
            {
                break;
            }
        }
        events.RemoveRange(0, consumed);

        _count = 0;
        for (int i = 0; i < _fingers.Count && _count < _touches.Length; i++)
        {
            var f = _fingers[i];
            _touches[_count++] = new Touch(f.Id, f.Phase, f.Position);
            if (!multiTouchEnabled)
            {
                break;
            }
        }
    }

    /// <summary>Applies one event; false when it must wait for the next frame.</summary>
    private bool Apply(PointerEvent e)
    {
        int idx = IndexOf(e.fingerId);
        switch (e.kind)
        {
            case PointerEventKind.Down:
                if (idx >= 0)
                {
                    if (_fingers[idx].PhaseChanged)
                    {
                        return false;
                    }
                    // A second press of a finger that is down: treat as a move.
                    goto case PointerEventKind.Move;
                }
                _fingers.Add(new FingerState { Id = e.fingerId, Phase = TouchPhase.Began, Position = e.position, PhaseChanged = true });
                return true;
            case PointerEventKind.Move:
                if (idx < 0)
                {
                    return true; // a move with no finger down is hover: ignored
                }
                {
                    var f = _fingers[idx];
                    if (f.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                    {
                        return false;
                    }
                    if (f.Position != e.position)
                    {
                        f.Position = e.position;
                        if (f.Phase == TouchPhase.Stationary)
                        {
                            f.Phase = TouchPhase.Moved;
                        }
                    }
                    _fingers[idx] = f;
                }
                return true;
            case PointerEventKind.Up:
            case PointerEventKind.Cancel:
                if (idx < 0)
                {
                    return true;
                }
                {
                    var f = _fingers[idx];
                    if (f.PhaseChanged)
                    {
                        return false;
                    }
                    f.Position = e.position;
                    f.Phase = e.kind == PointerEventKind.Up ? TouchPhase.Ended : TouchPhase.Canceled;
                    f.PhaseChanged = true;
                    _fingers[idx] = f;
                }
                return true;
        }
        return true;
    }

    /// <summary>The finger's place in the list, or -1: a plain loop, so the events of a drag allocate nothing.</summary>
    private int IndexOf(int fingerId)
    {
        for (int i = 0; i < _fingers.Count; i++)
        {
            if (_fingers[i].Id == fingerId)
            {
                return i;
            }
        }
        return -1;
    }

    private struct FingerState
    {
        public int Id;
        public TouchPhase Phase;
        public Vector2 Position;
        public bool PhaseChanged;
    }
}
