using Platform.Diagnostics;

namespace TBGameplay;

/// <summary>Populates a spline once, before the first frame, with evenly spaced copies of a template.</summary>
public sealed class SplinePlacer : Behaviour
{
    public enum DirectionVector
    {
        UP = 0,
        DOWN = 1,
        FORWARD = 2,
        BACKWARD = 3,
        LEFT = 4,
        RIGHT = 5,
    }

    internal Spline? m_spline;
    internal float m_density = 3f;
    internal Template? m_objectToSpawn;
    internal bool m_faceDirection;
    internal DirectionVector m_rotationDirection;

    protected override void Start()
    {
        if (m_spline is null)
        {
            Log.Error("Spline is null", this);
            return;
        }

        if (m_objectToSpawn is null)
        {
            Log.Error("Object to spawn on spline is null", this);
            return;
        }

        // Copies stand at t = 0, 1/density, ...; the end of the path gets none.
        float step = 1f / m_density;
        float t = 0f;
        int k = 0;
        while (k < m_density)
        {
            SceneObject copy = EngineObject.Instantiate(m_objectToSpawn, m_spline.GetPoint(t), Quaternion.Identity, Transform);
            if (m_faceDirection)
            {
                // Along the path's own direction where the copy stands, in the world's terms the copy was placed in.
                copy.Transform.LookAt(copy.Transform.Position + m_spline.GetTangent(t), UpHint());
            }

            k++;
            t = step + t;
        }
    }

    private Vector3 UpHint() => m_rotationDirection switch
    {
        DirectionVector.UP => Transform.Up,
        DirectionVector.DOWN => -Transform.Up,
        DirectionVector.FORWARD => Transform.Forward,
        DirectionVector.BACKWARD => -Transform.Forward,
        DirectionVector.LEFT => -Transform.Right,
        DirectionVector.RIGHT => Transform.Right,
        _ => Vector3.Zero,
    };
}
