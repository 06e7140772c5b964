/*
 * Holds the points, width and colour from which LineRibbons.Build makes a camera-facing ribbon.
 * Waking adds the line to the current world's registry and destroying takes it out. Point changes
 * go through members that raise Version; width, colour, material and space changes leave it alone.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>A polyline through points, with a width that may vary along it.</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = [];

    /// <summary>Points are in world space unless set otherwise.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Multiplies into Color when set; with null, Color alone is used.
    /// </summary>
    public Material? Material { get; set; }

    /// <summary>Width along the line, evaluated at 0 (start) to 1 (end).</summary>
    public AnimationCurve WidthCurve { get; set; } = AnimationCurve.Constant(0f, 1f, 0.1f);

    public float WidthMultiplier { get; set; } = 1f;

    public int PositionCount
    {
        get => _positions.Length;
        set
        {
            if (value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A line cannot have a negative number of points");
            }

            // Surviving points keep their values and added ones start at zero: going from 3 to 5
            // appends two points at the origin.
            Array.Resize(ref _positions, value);
            Version++;
        }
    }

    /// <summary>Bumped when points change.</summary>
    public int Version { get; private set; }

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPosition(int index, Vector3 position)
    {
        _positions[index] = position;
        Version++;
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // An equal count reuses the array, so updating a line of fixed length allocates nothing.
        if (positions.Length != _positions.Length)
        {
            _positions = new Vector3[positions.Length];
        }

        positions.CopyTo(_positions);
        Version++;
    }

    /// <summary>
    /// A view of the live array: SetPosition shows through it, but a change of count leaves an
    /// older span on the former array.
    /// </summary>
    public ReadOnlySpan<Vector3> Positions => _positions;

    internal override void OnEngineAwake() => RenderingRoot.Registry.LineRenderersList.Add(this);

    internal override void OnEngineDestroy() => RenderingRoot.Registry.LineRenderersList.Remove(this);
}
