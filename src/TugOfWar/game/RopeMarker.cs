/*
 * Samples the rope just either side of its middle each LateUpdate, taking the position from the
 * midpoint and the direction from the difference.
 */
using Platform.Rope;

/// <summary>Keeps the ribbon on the middle of the rope.</summary>
public sealed class RopeMarker : Behaviour
{
    internal Rope? m_rope;

    protected override void LateUpdate()
    {
        if (m_rope is not null && m_rope.PointCount > 1)
        {
            var a = m_rope.PointAt(0.48f);
            var b = m_rope.PointAt(0.52f);
            Transform.Position = (a + b) * 0.5f;
            var along = b - a;
            // Samples that coincide give no direction, so the last rotation stays.
            if (along.LengthSquared() > 1e-8f)
            {
                Transform.Rotation = MathUtil.LookRotation(along, Vector3.UnitY) * MathUtil.Euler(90f, 0f, 0f);
            }
        }
    }
}
