/*
 * Measures spline queries and a physics step on one scene. Setup creates the host, a closed wavy
 * track, a row of trigger boxes and a grid of bodies above them. The spline benchmarks only query
 * the track, while the physics one advances the host, so its bodies move on from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Hosting;
using Platform.Physics;
using TBGameplay;

namespace TugOfWar.Benchmarks;

/// <summary>Path queries of the motion kit and a physics step with bodies crossing triggers.</summary>
[MemoryDiagnoser]
public class MotionBenchmarks
{
    private HeadlessHost? _host;
    private Spline? _spline;

    [GlobalSetup]
    public void Setup()
    {
        // Nothing below is handed the host, so it is created before the objects it will step.
        _host = new HeadlessHost();
        _spline = EngineObject.Instantiate(new Template("track", () =>
        {
            var o = new SceneObject("track");
            var spline = o.AddComponent<Spline>();
            spline.m_points = [];
            // The inclusive bound gives 25 points: eight cubic curves of three points each, plus
            // the closing one, which meets the first again up to rounding. At i = 6 the point is
            // about (0, -1, 5).
            for (int i = 0; i <= 24; i++)
            {
                float a = i / 24f * MathF.Tau;
                spline.m_points.Add(new Vector3(MathF.Cos(a) * 5f, MathF.Sin(a * 3f), MathF.Sin(a) * 5f));
            }

            // One mode for each curve end: 24 / 3 + 1 = 9.
            spline.m_modes = new Spline.BezierControlPointMode[9];
            spline.m_distributedEvaluation = true;
            return o;
        })).GetComponent<Spline>()!;

        for (int i = 0; i < 10; i++)
        {
            var gate = new SceneObject("gate");
            gate.Transform.Position = new Vector3(i * 3f, 0f, 0f);
            gate.AddComponent<BoxCollider>().IsTrigger = true;
        }

        for (int i = 0; i < 50; i++)
        {
            var body = new SceneObject("body");
            // Bodies stand 0.6 apart and gates 3 apart, so five bodies start per gate spacing, 5
            // units higher up.
            body.Transform.Position = new Vector3(i * 0.6f, 5f, (i % 5) * 0.2f);
            body.AddComponent<SphereCollider>().Radius = 0.3f;
            body.AddComponent<Rigidbody>().Drag = 0.5f;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>A thousand distributed points along an eight-curve path.</summary>
    [Benchmark]
    public Vector3 DistributedPoints()
    {
        // The sum is returned so that the thousand calls have a used result.
        var sum = Vector3.Zero;
        for (int i = 0; i < 1000; i++)
        {
            sum += _spline!.GetPoint(i / 1000f);
        }

        return sum;
    }

    [Benchmark]
    public float LengthAtFinestStep() => _spline!.GetLengthApproximately(0f, 1f, 1000f);

    /// <summary>
    /// The query point lies about 3.6 from the axis, inside the track's radius of 5, so it is off
    /// the path.
    /// </summary>
    [Benchmark]
    public Vector3 ClosestPoint() => _spline!.FindClosestPoint(new Vector3(3f, 1f, -2f), out _);

    /// <summary>One fixed step of 50 falling bodies over 10 triggers.</summary>
    [Benchmark]
    public void PhysicsStep() => _host!.Step(0.02f);
}
