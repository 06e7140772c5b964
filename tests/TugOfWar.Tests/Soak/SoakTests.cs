using System.Reflection;
using TBGameplay;
using TugOfWar.Tests.Match;

namespace TugOfWar.Tests.Soak;

/// <summary>
/// Two hours of play in ten-frames-a-second steps: a bot tapping five times a second and buying upgrades,
/// sent to the background and back every few minutes and the game closed and started again every quarter
/// hour. Nothing may throw, nothing may pile up, and every start must find the progress the last one had.
/// </summary>
public sealed class SoakTests
{
    private const float FRAME = 0.1f;
    private const int SESSIONS = 8;
    private const int STRETCHES_PER_SESSION = 3;
    private const float STRETCH_SECONDS = 300f;

    [Fact]
    public void Two_hours_of_play_with_pauses_and_restarts_keep_progress_and_leave_nothing_behind()
    {
        var game = new GameFixture();
        try
        {
            int? quietObjects = null;
            int? quietSubscribers = null;
            var strategies = new[] { UpgradeStrategy.Cheapest, UpgradeStrategy.Balanced, UpgradeStrategy.Strength };
            for (int session = 0; session < SESSIONS; session++)
            {
                var bot = new TapBot(game.Host, 5f, strategies[session % strategies.Length]);
                for (int stretch = 0; stretch < STRETCHES_PER_SESSION; stretch++)
                {
                    bot.Play(STRETCH_SECONDS, FRAME);
                    var (objects, subscribers) = Quiet(game);
                    quietObjects ??= objects;
                    quietSubscribers ??= subscribers;
                    Assert.True(subscribers > 0, "no event subscribers found: the count looks in the wrong place");
                    Assert.True(objects == quietObjects, $"session {session}, stretch {stretch}: {objects} live objects, {quietObjects} at the first quiet moment");
                    Assert.True(subscribers == quietSubscribers, $"session {session}, stretch {stretch}: {subscribers} event subscribers, {quietSubscribers} at the first quiet moment");

                    game.Host.Pause();
                    game.AdvanceClock(TimeSpan.FromSeconds(20));
                    game.Host.Resume();
                }

                // Closed mid-play, a few frames after the last tap.
                bot.Play(7.3f, FRAME);
                var before = Progress.Read();
                game = game.Restart();
                game.Frames(1);
                Assert.Equal(before, Progress.Read());
            }

            var end = Progress.Read();
            Assert.True(end.Level > 0 || end.Loop > 0, "two hours of play beat no opponent");
            Assert.True(end.Strength + end.Stamina + end.Offline > 0, "two hours of play bought no upgrade");
        }
        finally
        {
            game.Dispose();
        }
    }

    /// <summary>After the effects of the last taps are gone: live objects (the opponent's body aside) and subscribers.</summary>
    private static (int Objects, int Subscribers) Quiet(GameFixture game)
    {
        game.Seconds(6f);
        var opponent = EngineObject.FindObjectOfType<TugSystem>()!.m_currentOpponent;
        int opponentBody = opponent is null ? 0 : CountTree(opponent.Transform);

        return (game.Host.World.CountLiveObjects() - opponentBody, CountSubscribers());
    }

    private static int CountTree(Transform node)
    {
        int n = 1;
        for (int i = 0; i < node.ChildCount; i++)
        {
            n += CountTree(node.GetChild(i));
        }

        return n;
    }

    /// <summary>Every handler on every static event of the game and the engine.</summary>
    private static int CountSubscribers()
    {
        int count = 0;
        foreach (var assembly in new[] { typeof(TugSystem).Assembly, typeof(World).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                const BindingFlags STATIC = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var e in type.GetEvents(STATIC))
                {
                    // A field-like event keeps its handlers in a field of the same name.
                    if (type.GetField(e.Name, STATIC)?.GetValue(null) is Delegate handlers)
                    {
                        count += handlers.GetInvocationList().Length;
                    }
                }
            }
        }

        return count;
    }
}
