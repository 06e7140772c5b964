/*
 * Exercises MonoSingleton through a private Counter subclass that counts its Init calls, and
 * RoutineRunner through a small coroutine. A headless host is built before each test and supplies
 * the world in which instances are found, made and destroyed. The count is static, so the tests
 * depend on a new host setting it back to zero.
 */
using Platform.Hosting;
using TBCore.Utils;

namespace TugOfWar.Tests.Core;

public sealed class MonoSingletonTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Counter : MonoSingleton<Counter>
    {
        public static int InitCalls;

        /// <summary>
        /// Runs once per process, before InitCalls is first used; the registered reset then zeroes
        /// the count for each new host, so exact counts hold in any test order.
        /// </summary>
        static Counter() => StaticResets.Register(static () => InitCalls = 0);

        public override void Init() => InitCalls++;
    }

    [Fact]
    public void Reading_the_instance_with_none_in_the_scene_makes_one_named_after_the_type_and_inits_it_once()
    {
        var first = Counter.Instance;
        var second = Counter.Instance;
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(typeof(Counter).FullName, first!.Name);
        Assert.True(Counter.isTemporaryInstance);
        Assert.Equal(1, Counter.InitCalls);
    }

    [Fact]
    public void A_scene_with_two_components_keeps_the_first_and_destroys_the_second()
    {
        var a = new SceneObject("a").AddComponent<Counter>();
        var b = new SceneObject("b").AddComponent<Counter>();
        Assert.Same(a, Counter.Instance);
        Assert.True(b.IsDestroyed);
        Assert.False(Counter.isTemporaryInstance);
        Assert.Equal(1, Counter.InitCalls);
    }

    [Fact]
    public void A_scene_instance_is_found_rather_than_made()
    {
        var placed = new SceneObject("placed").AddComponent<Counter>();
        Assert.Same(placed, Counter.Instance);
        Assert.False(Counter.isTemporaryInstance);
    }

    [Fact]
    public void After_quitting_no_instance_is_made_and_a_destroyed_one_is_not_initialised_again()
    {
        var first = Counter.Instance!;
        EngineObject.DestroyImmediate(first.SceneObject);
        var replacement = Counter.Instance;
        Assert.NotNull(replacement);
        Assert.NotSame(first, replacement);
        // The count stays at 1 although two instances have existed: the replacement is made
        // without a second Init.
        Assert.Equal(1, Counter.InitCalls);

        _host.Shutdown();
        // The replacement has to go as well, since a living instance would be returned; with none
        // left after shutdown, the getter gives null instead of making one.
        EngineObject.DestroyImmediate(replacement!.SceneObject);
        Assert.Null(Counter.Instance);
    }

    [Fact]
    public void Each_new_host_starts_the_singleton_afresh()
    {
        Assert.NotNull(Counter.Instance);
        // The first host is still alive here, so it is building the next one, not disposing the
        // old, that resets the count.
        using var next = new HeadlessHost();
        Assert.Equal(0, Counter.InitCalls);
        Assert.NotNull(Counter.Instance);
        Assert.Equal(1, Counter.InitCalls);
    }

    [Fact]
    public void The_routine_runner_runs_routines_for_plain_objects()
    {
        int steps = 0;
        System.Collections.IEnumerator Body()
        {
            steps++;
            yield return Wait.Seconds(0.1f);
            steps++;
        }

        var body = Body();
        RoutineRunner.Instance!.Run(body);
        // Run carries the body to its first yield at once, so one step is counted before any frame
        // passes.
        Assert.Equal(1, steps);
        _host.StepSeconds(0.2f);
        Assert.Equal(2, steps);
    }
}
