/*
 * Runs the desktop haptics in a headless host and checks two things: which memory sizes they
 * support, and how far each pulse type shifts the camera lens and drives the gamepad motors. The
 * constructor installs the recording rumble device and a tagged main camera before any pulse is
 * triggered. LargestShake triggers one pulse, steps the frames and returns the peak shift, while
 * the recorder keeps the rumble calls for comparison.
 */
using Platform.Hosting;
using Platform.Rendering;
using TBHaptics.Haptics;

namespace TugOfWar.Tests.Haptics;

public sealed class HapticsDesktopTests : IDisposable
{
    private readonly HeadlessHost m_host = new(new HeadlessHostOptions { FrameTime = 1f / 60f });
    private readonly RecordingRumble m_rumble = new();
    private readonly SceneObject m_camera;

    public HapticsDesktopTests()
    {
        Gamepads.Rumbler = m_rumble;
        m_camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        m_camera.AddComponent<Camera>();
        m_camera.Transform.Position = new Vector3(0, 5, -10);
    }

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData(1023, false)]
    [InlineData(4096, true)]
    public void Support_follows_the_same_memory_rule_as_the_phone(int memory, bool supported)
    {
        m_host.World.App.SystemMemorySize = memory;

        Assert.Equal(supported, new HapticsDesktop().IsSupported());
    }

    [Fact]
    public void A_pulse_shakes_the_picture_more_from_selection_through_light_to_heavy_and_rumbles_to_match()
    {
        float selection = LargestShake(HapticsManager.HapticType.SELECTION);
        float light = LargestShake(HapticsManager.HapticType.LIGHT);
        float heavy = LargestShake(HapticsManager.HapticType.HEAVY);

        Assert.Equal(0f, selection);
        Assert.InRange(light, 0.001f, 0.05f);
        Assert.True(heavy > 2 * light);
        // Three pulses were triggered but only two rumble. Selection also leaves the lens still,
        // so the calls are read as light at index 0 and heavy at index 1.
        Assert.Equal(2, m_rumble.Calls.Count);
        Assert.True(m_rumble.Calls[1].Low > m_rumble.Calls[0].Low);
        Assert.True(m_rumble.Calls[1].High > m_rumble.Calls[0].High);
    }

    private float LargestShake(HapticsManager.HapticType type)
    {
        Vector3 rest = m_camera.Transform.Position;
        var camera = m_camera.GetComponent<Camera>()!;
        new HapticsDesktop().Trigger((int)type);
        float largest = 0f;
        // Thirty steps of 1/60 s allow half a second, so a pulse that lasts longer fails the zero
        // check after the loop.
        for (int i = 0; i < 30; i++)
        {
            m_host.Step();
            largest = Math.Max(largest, MathF.Abs(camera.LensShift.Y));
            Assert.Equal(rest, m_camera.Transform.Position);
        }

        // The picture settles back where it was.
        Assert.Equal(Vector2.Zero, camera.LensShift);
        return largest;
    }

    private sealed class RecordingRumble : IRumbleDevice
    {
        public List<(float Low, float High, float Seconds)> Calls { get; } = [];

        public bool Rumble(float low, float high, float seconds)
        {
            Calls.Add((low, high, seconds));
            return true;
        }
    }
}
