/*
 * Pins down what Umbrella exposes before and after the managers are handed to it. The scope starts
 * without its audio manager, so the first test sees the empty state and the second calls Start
 * itself. The two hand-overs follow different rules: audio takes the latest manager, haptics keeps
 * the first.
 */
using TBAudio;
using TBCore;
using TBHaptics.Haptics;

namespace TugOfWar.Tests.Audio;

/// <summary>How the facade takes the audio and haptics managers over at start-up.</summary>
public sealed class FacadeAccessTests : IDisposable
{
    private readonly AudioScope m_scope = new(initialise: false);

    public void Dispose() => m_scope.Dispose();

    [Fact]
    public void Before_start_up_there_is_no_audio_or_haptics_access_and_the_shortcuts_say_so()
    {
        Assert.Null(Umbrella.Instance.Audio);
        Assert.Null(Umbrella.Instance.Haptics);

        var e = Assert.Throws<InvalidOperationException>(() => Tobrin.PlaySFX(AudioScope.Level(1f, 1f)));
        Assert.Contains("Umbrella", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_audio_manager_replaces_the_first_but_a_second_haptics_manager_is_ignored()
    {
        m_scope.Start();
        Umbrella.AudioAccess first = Umbrella.Instance.Audio!;
        var second = new AudioManager();
        // Both managers share the scope's one interface, so only the hand-over on the next line
        // can change the access object.
        second.Initialise(m_scope.Interface);
        Umbrella.Instance.InitialiseAudioUmbrella(second);
        Assert.NotSame(first, Umbrella.Instance.Audio);

        HapticsManager one = new SceneObject("Haptics").AddComponent<HapticsManager>();
        HapticsManager two = new SceneObject("Haptics 2").AddComponent<HapticsManager>();
        Umbrella.Instance.InitialiseHapticsUmbrella(one);
        Umbrella.HapticsAccess access = Umbrella.Instance.Haptics!;
        // The access object read before this call must still be the one returned after it.
        Umbrella.Instance.InitialiseHapticsUmbrella(two);
        Assert.Same(access, Umbrella.Instance.Haptics);
    }
}
