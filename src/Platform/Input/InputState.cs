/*
 * Collects input events as they arrive and turns them into button, key and pointer state that
 * stays fixed for a frame. Enqueue appends to a queue under a lock; BeginFrame moves that queue
 * into the frame list, resets the per-frame counts and flags, and replays the events in arrival
 * order. The query methods read what the replay left, so their answers change only when BeginFrame
 * runs. The lock covers the queue alone, so BeginFrame and the queries must not overlap on
 * different threads.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// The input queue and what it said this frame. Hosts enqueue events as they arrive; each frame takes every
/// queued event, so a press and its release that arrive between two frames still count once each.
/// </summary>
internal sealed class InputState
{
    /// <summary>
    /// Valid buttons are 0 to 2. A press or release of another button changes no state, not even
    /// the pointer position, though it still appears in FrameEvents.
    /// </summary>
    private const int ButtonCount = 3;

    private readonly object _gate = new();
    private readonly List<InputEvent> _queue = [];
    private readonly List<InputEvent> _frame = [];
    private readonly bool[] _buttonHeld = new bool[ButtonCount];
    private readonly int[] _buttonDowns = new int[ButtonCount];
    private readonly int[] _buttonUps = new int[ButtonCount];
    private readonly bool[] _keyHeld = new bool[(int)Key.Count];
    private readonly bool[] _keyDown = new bool[(int)Key.Count];
    private readonly bool[] _keyUp = new bool[(int)Key.Count];

    public Vector2 PointerPosition { get; private set; }

    /// <summary>
    /// This is the live list, which the next BeginFrame clears and refills, so a caller that needs
    /// the events for longer must copy them.
    /// </summary>
    public List<InputEvent> FrameEvents => _frame;

    public long TotalPointerDowns { get; private set; }

    public long TotalPointerUps { get; private set; }

    public void Enqueue(InputEvent e)
    {
        lock (_gate)
        {
            _queue.Add(e);
        }
    }

    /// <summary>Takes the queued events as this frame's input.</summary>
    public void BeginFrame()
    {
        _frame.Clear();
        // Holding the lock only for the copy keeps Enqueue from waiting on the replay; an event
        // that arrives after it belongs to the next frame.
        lock (_gate)
        {
            _frame.AddRange(_queue);
            _queue.Clear();
        }

        // The held arrays are left out because a hold lasts across frames until its release event.
        Array.Clear(_buttonDowns);
        Array.Clear(_buttonUps);
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        for (int i = 0; i < _frame.Count; i++)
        {
            var e = _frame[i];
            switch (e.Kind)
            {
                // The cast turns a negative button into a huge number, so one comparison rejects
                // both -1 and 3.
                case InputEventKind.PointerDown when (uint)e.Button < ButtonCount:
                    _buttonDowns[e.Button]++;
                    _buttonHeld[e.Button] = true;
                    PointerPosition = e.Position;
                    if (e.Button == 0)
                    {
                        TotalPointerDowns++;
                    }

                    break;
                case InputEventKind.PointerUp when (uint)e.Button < ButtonCount:
                    _buttonUps[e.Button]++;
                    _buttonHeld[e.Button] = false;
                    PointerPosition = e.Position;
                    if (e.Button == 0)
                    {
                        TotalPointerUps++;
                    }

                    break;
                case InputEventKind.PointerMove:
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.KeyDown when (uint)e.Key < (uint)Key.Count:
                    _keyDown[(int)e.Key] = true;
                    _keyHeld[(int)e.Key] = true;
                    break;
                case InputEventKind.KeyUp when (uint)e.Key < (uint)Key.Count:
                    _keyUp[(int)e.Key] = true;
                    _keyHeld[(int)e.Key] = false;
                    break;
            }
        }
    }

    public bool ButtonDown(int button) => (uint)button < ButtonCount && _buttonDowns[button] > 0;

    public int ButtonDownCount(int button) => (uint)button < ButtonCount ? _buttonDowns[button] : 0;

    public bool ButtonUp(int button) => (uint)button < ButtonCount && _buttonUps[button] > 0;

    /// <summary>
    /// The down count covers a press and release within one frame: the replay leaves the held flag
    /// false, but the count of 1 still reports the button as held for that frame.
    /// </summary>
    public bool ButtonHeld(int button) => (uint)button < ButtonCount && (_buttonHeld[button] || _buttonDowns[button] > 0);

    public bool KeyDown(Key key) => (uint)key < (uint)Key.Count && _keyDown[(int)key];

    public bool KeyUp(Key key) => (uint)key < (uint)Key.Count && _keyUp[(int)key];

    public bool KeyHeld(Key key) => (uint)key < (uint)Key.Count && (_keyHeld[(int)key] || _keyDown[(int)key]);
}
