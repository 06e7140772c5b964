using TBGameplay;

namespace TugOfWar.Tests.Motion;

/// <summary>Builds objects the way a scene does: the whole tree is set up before anything wakes.</summary>
internal static class MotionFixture
{
    public static SceneObject Build(string name, Action<SceneObject> setUp) =>
        EngineObject.Instantiate(new Template(name, () =>
        {
            var root = new SceneObject(name);
            setUp(root);
            return root;
        }));

    public static Spline MakeSpline(params Vector3[] points) => MakeSpline(false, points);

    public static Spline MakeSpline(bool distributed, params Vector3[] points) =>
        Build("spline", o =>
        {
            var spline = o.AddComponent<Spline>();
            spline.m_points = [.. points];
            spline.m_modes = new Spline.BezierControlPointMode[((points.Length - 1) / 3) + 1];
            spline.m_distributedEvaluation = distributed;
        }).GetComponent<Spline>()!;

    /// <summary>A straight path along x from 0 to 4 whose parameter is x ÷ 4.</summary>
    public static Spline Straight() => MakeSpline(Vector3.Zero, new(4f / 3f, 0, 0), new(8f / 3f, 0, 0), new(4, 0, 0));

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
