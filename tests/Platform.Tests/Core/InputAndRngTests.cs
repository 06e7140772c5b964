/*
 * Covers two services behaviours use through static calls: per-frame input state and the seeded
 * random generator. Input is queued on the host between steps, and the next step makes it visible
 * to Update; Watcher records what it sees there. The generator is also static, so a test that
 * needs a known sequence must seed it first.
 */
using Platform.Hosting;

namespace Platform.Tests.Core;

[Collection("engine")]
public sealed class InputAndRngTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Watcher : Behaviour
    {
        public List<string> Seen { get; } = [];

        protected internal override void Update()
        {
            Seen.Add($"down={Input.GetPointerDown()} up={Input.GetPointerUp()} held={Input.GetPointer()} keyUp={Input.GetKeyUp(Key.Escape)}");
        }
    }

    [Fact]
    public void A_press_and_release_between_two_frames_count_once_each_and_the_next_frame_is_quiet()
    {
        var watcher = new SceneObject("w").AddComponent<Watcher>();
        _host.Step();
        _host.Tap(new Vector2(10, 20));
        _host.PressKey(Key.Escape);
        _host.Step();
        _host.Step();
        // Both halves of the tap fell between two frames, so down, up and held are all true in one
        // frame and clear in the next. The position and the running totals stay.
        Assert.Equal(
            ["down=False up=False held=False keyUp=False", "down=True up=True held=True keyUp=True", "down=False up=False held=False keyUp=False"],
            watcher.Seen);
        Assert.Equal(new Vector2(10, 20), Input.PointerPosition);
        Assert.Equal(1, Input.TotalPointerDowns);
        Assert.Equal(1, Input.TotalPointerUps);
    }

    [Fact]
    public void Several_taps_in_one_frame_are_all_in_the_frames_events_in_order()
    {
        for (int i = 0; i < 3; i++)
        {
            _host.Tap(new Vector2(i, i));
        }

        _host.Step();
        Assert.Equal(6, Input.FrameEvents.Count);
        // Each tap adds a press and a release, so index 4 is the press of the third tap, made at
        // (2, 2).
        Assert.Equal(InputEventKind.PointerDown, Input.FrameEvents[4].Kind);
        Assert.Equal(new Vector2(2, 2), Input.FrameEvents[4].Position);
        Assert.Equal(3, Input.TotalPointerDowns);
    }

    [Fact]
    public void The_generator_repeats_for_a_seed_keeps_integer_tops_out_and_float_ends_in()
    {
        Rng.InitState(42);
        // ToArray draws the numbers now. Left lazy, the sequence would be drawn only after the
        // second seeding and the comparison would prove nothing.
        var first = Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 1000)).ToArray();
        Rng.InitState(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 1000)));

        // Four possible values over 5000 draws make it practically certain that each turns up, so
        // the set shows both that 8 is included and that 12 is not.
        var ints = Enumerable.Range(0, 5000).Select(_ => Rng.Range(8, 12)).ToHashSet();
        Assert.Equal([8, 9, 10, 11], ints.Order());
        // Equal bounds leave an empty range, and the bound itself is returned.
        Assert.Equal(5, Rng.Range(5, 5));
        Assert.All(Enumerable.Range(0, 5000).Select(_ => Rng.Range(-1f, 1f)), v => Assert.InRange(v, -1f, 1f));
        Assert.All(Enumerable.Range(0, 2000).Select(_ => Rng.InsideUnitSphere), p => Assert.True(p.LengthSquared() <= 1f));
        Assert.All(Enumerable.Range(0, 2000).Select(_ => Rng.Value), v => Assert.InRange(v, 0f, 1f));
    }
}
