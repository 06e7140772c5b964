using System.Numerics;
using Platform.Rendering;

namespace Platform.Rope;

/// <summary>
/// A rope between two end objects, simulated as a chain of points: each fixed step the points fall under gravity
/// (Verlet integration with damping), then the segment lengths are restored over a few iterations with both end
/// points pinned to the end objects. A rope longer than the gap sags; a shorter one stretches straight.
/// When it has a <see cref="MeshRenderer"/> on its object, the rope rebuilds that renderer's mesh as a tube.
/// </summary>
public sealed class Rope : Component
{
    private Vector3[] _points = [];
    private Vector3[] _previous = [];
    private Mesh? _tube;
    private Vector3[] _tubePositions = [];
    private Vector3[] _tubeNormals = [];
    private int[] _tubeIndices = [];
    private bool _initialised;

    /// <summary>The object the rope's first point is fastened to.</summary>
    public Transform? StartEnd { get; set; }

    /// <summary>The object the rope's last point is fastened to.</summary>
    public Transform? EndEnd { get; set; }

    /// <summary>Number of segments between the ends (points = segments + 1).</summary>
    public int Segments { get; set; } = 24;

    /// <summary>Rest length of the whole rope; 0 takes the gap between the ends at the first step.</summary>
    public float Length { get; set; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Fraction of velocity kept per step (1 = none lost).</summary>
    public float Damping { get; set; } = 0.98f;

    public int ConstraintIterations { get; set; } = 20;

    /// <summary>Radius of the drawn tube.</summary>
    public float Radius { get; set; } = 0.06f;

    /// <summary>Corners around the drawn tube.</summary>
    public int TubeSides { get; set; } = 8;

    public ReadOnlySpan<Vector3> Points => _points;

    public int PointCount => _points.Length;

    /// <summary>The rope's point at a fraction of its length (0 = start, 1 = end), between chain points.</summary>
    public Vector3 PointAt(float t)
    {
        if (_points.Length == 0)
        {
            return StartEnd?.Position ?? Transform.Position;
        }

        float x = Math.Clamp(t, 0f, 1f) * (_points.Length - 1);
        int i = Math.Min((int)x, _points.Length - 2);
        return Vector3.Lerp(_points[i], _points[i + 1], x - i);
    }

    /// <summary>Current length along the chain (above the rest length when stretched).</summary>
    public float CurrentLength
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _points.Length; i++)
            {
                sum += Vector3.Distance(_points[i - 1], _points[i]);
            }

            return sum;
        }
    }

    internal override void OnEngineAwake() => World.Current.Ropes.Add(this);

    internal override void OnEngineDestroy() => World.Current.Ropes.Remove(this);

    private void Initialise()
    {
        if (StartEnd is null || EndEnd is null || Segments < 1)
        {
            return;
        }

        var a = StartEnd.Position;
        var b = EndEnd.Position;
        if (Length <= 0f)
        {
            Length = Vector3.Distance(a, b);
        }

        int count = Segments + 1;
        _points = new Vector3[count];
        _previous = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            _points[i] = Vector3.Lerp(a, b, (float)i / Segments);
            _previous[i] = _points[i];
        }

        _initialised = true;
    }

    /// <summary>
    /// One step of the simulation, outside the physics steps: for a rope whose scene runs on its own clock, such
    /// as one that goes on while the game's time is stopped. A rope stepped this way still takes the physics steps.
    /// </summary>
    public void Simulate(float deltaTime) => Step(deltaTime);

    internal void Step(float dt)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (!_initialised)
        {
            Initialise();
            if (!_initialised)
            {
                return;
            }
        }

        var points = _points;
        var previous = _previous;
        int last = points.Length - 1;
        var gravityStep = Gravity * (dt * dt);
        for (int i = 1; i < last; i++)
        {
            var current = points[i];
            var velocity = (current - previous[i]) * Damping;
            previous[i] = current;
            points[i] = current + velocity + gravityStep;
        }

        var start = StartEnd.IsAlive() ? StartEnd!.Position : points[0];
        var end = EndEnd.IsAlive() ? EndEnd!.Position : points[last];
        float rest = Length / Segments;
        for (int iteration = 0; iteration < ConstraintIterations; iteration++)
        {
            points[0] = start;
            points[last] = end;
            for (int i = 0; i < last; i++)
            {
                var delta = points[i + 1] - points[i];
                float distance = delta.Length();
                if (distance < 1e-6f)
                {
                    continue;
                }

                var correction = delta * ((distance - rest) / distance * 0.5f);
                bool pinnedA = i == 0;
                bool pinnedB = i + 1 == last;
                if (pinnedA && !pinnedB)
                {
                    points[i + 1] -= correction * 2f;
                }
                else if (pinnedB && !pinnedA)
                {
                    points[i] += correction * 2f;
                }
                else if (!pinnedA)
                {
                    points[i] += correction;
                    points[i + 1] -= correction;
                }
            }
        }

        points[0] = start;
        points[last] = end;
        previous[0] = start;
        previous[last] = end;
        UpdateTube();
    }

    private void UpdateTube()
    {
        var renderer = SceneObject.GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            return;
        }

        int rings = _points.Length;
        int sides = Math.Max(3, TubeSides);
        int vertexCount = rings * sides;
        if (_tubePositions.Length != vertexCount)
        {
            _tubePositions = new Vector3[vertexCount];
            _tubeNormals = new Vector3[vertexCount];
            _tubeIndices = new int[(rings - 1) * sides * 6];
            int k = 0;
            for (int r = 0; r < rings - 1; r++)
            {
                for (int s = 0; s < sides; s++)
                {
                    int a = r * sides + s;
                    int b = r * sides + (s + 1) % sides;
                    int c = a + sides;
                    int d = b + sides;
                    _tubeIndices[k++] = a;
                    _tubeIndices[k++] = c;
                    _tubeIndices[k++] = b;
                    _tubeIndices[k++] = b;
                    _tubeIndices[k++] = c;
                    _tubeIndices[k++] = d;
                }
            }
        }

        // The tube is built in the rope object's space so its renderer draws it where the chain is.
        var toLocal = Transform.WorldToLocalMatrix;
        var up = Vector3.UnitY;
        for (int r = 0; r < rings; r++)
        {
            var p = _points[r];
            var tangent = _points[Math.Min(r + 1, rings - 1)] - _points[Math.Max(r - 1, 0)];
            tangent = MathUtil.SafeNormalize(tangent);
            if (tangent == Vector3.Zero)
            {
                tangent = Vector3.UnitX;
            }

            var side = Vector3.Cross(up, tangent);
            if (side.LengthSquared() < 1e-8f)
            {
                side = Vector3.Cross(Vector3.UnitZ, tangent);
            }

            side = Vector3.Normalize(side);
            var normalUp = Vector3.Cross(tangent, side);
            for (int s = 0; s < sides; s++)
            {
                float angle = MathF.Tau * s / sides;
                var n = side * MathF.Cos(angle) + normalUp * MathF.Sin(angle);
                _tubePositions[r * sides + s] = Vector3.Transform(p + n * Radius, toLocal);
                _tubeNormals[r * sides + s] = Vector3.Normalize(Vector3.TransformNormal(n, toLocal));
            }
        }

        if (_tube is null)
        {
            _tube = new Mesh("Rope", _tubePositions, _tubeNormals, _tubeIndices);
            renderer.Mesh = _tube;
        }
        else if (_tube.Positions != _tubePositions)
        {
            _tube.SetData(_tubePositions, _tubeNormals, _tubeIndices);
        }
        else
        {
            _tube.MarkChanged();
        }
    }
}
