/*
 * Draws flat icons by signed distance: for a pixel, the switch in Pixel works out how far that
 * point lies from the edges of a few simple shapes, negative inside and positive outside. Math.Min
 * joins two shapes, Math.Max keeps their overlap, and Math.Max with a negated distance cuts one
 * out of the other. The result, divided by the pixel's width, goes to SpriteFactory.Layer for a
 * colour with a soft edge, and SpriteFactory.Over stacks two colours. Of is the way in: it hands
 * Pixel to the sprite factory as a callback, under a name made from the enum member. The static
 * point arrays are shared by every call and are only read.
 */
using System.Runtime.CompilerServices;
using Platform.Rendering;
using Platform.UI;

/// <summary>The game's icons.</summary>
public enum IconShape
{
    Coin,
    LightningBolt,
    Fist,
    Heart,
    Gear,
    Clock,
    Arrow,
    /// <summary>
    /// Has no case of its own in Pixel: the default branch draws it, so a member added without a
    /// case shows up as a check mark too.
    /// </summary>
    Check,
    TwoPlayers,
    FreshStart,
    Speaker,
    Vibration,
    Cross,
    MusicNote,
    Touch,
    Motion,
    Chart,
    Transfer,
}

/// <summary>
/// The game's icons drawn in code, anti-aliased, white (or in their own colours where the shape needs them)
/// so images tint them; each drawn once a size through the engine's sprite factory.
/// </summary>
public static class Icons
{
    /// <summary>
    /// Corners in order round the outline, in half sizes with y up. The shape is concave, so
    /// reordering them would make the edges cross.
    /// </summary>
    private static readonly Vector2[] s_boltPoints =
    [
        new(0.15f, 0.95f), new(-0.55f, -0.1f), new(-0.05f, -0.1f), new(-0.2f, -0.95f), new(0.55f, 0.15f), new(0.05f, 0.15f),
    ];

    /// <summary>
    /// Widens from a height of 0.48 at the left to 1.2 at the right. Its left side matches the
    /// speaker box's height and lies 0.08 inside the box, so the two join without a seam.
    /// </summary>
    private static readonly Vector2[] s_speakerConePoints = [new(-0.42f, 0.24f), new(-0.02f, 0.6f), new(-0.02f, -0.6f), new(-0.42f, -0.24f)];

    /// <summary>
    /// The tip sits on the centre of the wave rings, (-0.1, 0), so both waves are cut along the
    /// same two rays. The far side at x = 1 lies beyond the outer wave, which ends at 0.69.
    /// </summary>
    private static readonly Vector2[] s_speakerWavePoints = [new(-0.1f, 0f), new(1f, 0.85f), new(1f, -0.85f)];

    /// <summary>
    /// The lower part of the heart. Its upper corners fall just inside the two lobes: (0.8, 0.18)
    /// is about 0.437 from the right lobe's centre, whose radius is 0.44, so no corner shows.
    /// </summary>
    private static readonly Vector2[] s_heartPoints = [new(-0.8f, 0.18f), new(0.8f, 0.18f), new(0f, -0.85f)];

    /// <summary>
    /// Points up. Other directions come from turning the finished image or, in Transfer, from
    /// mirroring the point that is tested.
    /// </summary>
    private static readonly Vector2[] s_arrowPoints =
    [
        new(0f, 0.9f), new(0.7f, 0.15f), new(0.25f, 0.15f), new(0.25f, -0.85f), new(-0.25f, -0.85f), new(-0.25f, 0.15f), new(-0.7f, 0.15f),
    ];

    // The ring's opening at the upper right, and the arrowhead that ends it there, pointing down.
    private static readonly Vector2[] s_freshStartGapPoints = [new(0f, 0f), new(1f, 1f), new(1f, 0.1f)];

    /// <summary>
    /// Centred on x = 0.63, over the ring's band at the right, with its tip at y = 0.08, near the
    /// lower edge of the opening.
    /// </summary>
    private static readonly Vector2[] s_freshStartHeadPoints = [new(0.28f, 0.52f), new(0.98f, 0.52f), new(0.63f, 0.08f)];

    /// <summary>An icon in a square of size pixels.</summary>
    public static Sprite Of(IconShape shape, int size = 96) =>
        SpriteFactory.Drawn("Icon " + shape, size, (p, pixel) => Pixel(shape, p, pixel));

    /// <summary>One icon pixel; p is in units of the icon's half size, y up, origin at the centre, as is the pixel's width.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Pixel(IconShape shape, Vector2 p, float px)
    {
        // Distances are in half sizes; Layer wants pixels, so each is divided by the pixel's width.
        switch (shape)
        {
            case IconShape.Coin:
                {
                    var gold = new Color(1f, 0.78f, 0.18f);
                    var dark = new Color(0.85f, 0.55f, 0.05f);
                    float outer = SdfShapes.Circle(p, 0.94f);
                    // The absolute value of a circle's distance is the distance to its line, and
                    // taking off 0.06 thickens the line both ways: a band from radius 0.66 to
                    // 0.78. The other rings here are made in the same way.
                    float rim = MathF.Abs(SdfShapes.Circle(p, 0.72f)) - 0.06f;
                    // The corner radius equals the half width, 0.1, so the bar's ends are fully
                    // round.
                    float bar = SdfShapes.RoundedBox(p, new Vector2(0.1f, 0.38f), 0.1f);
                    // The first argument lies on top: the dark rim and bar over the gold disc.
                    return SpriteFactory.Over(SpriteFactory.Layer(dark, Math.Min(rim, bar) / px), SpriteFactory.Layer(gold, outer / px));
                }

            case IconShape.LightningBolt:
                return SpriteFactory.Layer(Color.White, SdfShapes.Polygon(p, s_boltPoints) / px);
            case IconShape.Fist:
                {
                    float palm = SdfShapes.RoundedBox(p - new Vector2(0f, -0.15f), new Vector2(0.55f, 0.45f), 0.2f);
                    // Starts at the largest float so that the first knuckle replaces it in
                    // Math.Min.
                    float knuckles = float.MaxValue;
                    for (int i = 0; i < 4; i++)
                    {
                        // Centres fall at x = -0.42, -0.14, 0.14 and 0.42. The radius of 0.17 is
                        // more than half the step of 0.28, so neighbours overlap and leave only
                        // scallops along the top.
                        knuckles = Math.Min(knuckles, SdfShapes.Circle(p - new Vector2(-0.42f + i * 0.28f, 0.38f), 0.17f));
                    }

                    // Kept out of the body's union, because in the same white it would vanish into
                    // the palm; it is layered on top in light grey.
                    float thumb = SdfShapes.Capsule(p, new Vector2(-0.42f, 0.02f), new Vector2(0.18f, 0.02f), 0.13f);
                    float wrist = SdfShapes.RoundedBox(p - new Vector2(0f, -0.78f), new Vector2(0.38f, 0.16f), 0.06f);
                    float body = Math.Min(Math.Min(palm, knuckles), wrist);
                    var shade = new Color(0.8f, 0.8f, 0.8f);
                    return SpriteFactory.Over(SpriteFactory.Layer(shade, thumb / px), SpriteFactory.Layer(Color.White, body / px));
                }

            case IconShape.Heart:
                {
                    float left = SdfShapes.Circle(p - new Vector2(-0.38f, 0.3f), 0.44f);
                    float right = SdfShapes.Circle(p - new Vector2(0.38f, 0.3f), 0.44f);
                    float point = SdfShapes.Polygon(p, s_heartPoints);
                    return SpriteFactory.Layer(Color.White, Math.Min(Math.Min(left, right), point) / px);
                }

            case IconShape.Gear:
                {
                    float body = SdfShapes.Circle(p, 0.66f);
                    float angle = MathF.Atan2(p.Y, p.X);
                    float sector = MathF.PI * 2f / 8f;
                    // Folds the eight teeth into one: the point's angle is rounded to the nearest
                    // multiple of 45 degrees and the point is turned back by that much. A point at
                    // 100 degrees gives 100 / 45 = 2.2, rounded to 2, so it turns back 90 and is
                    // tested at 10 degrees.
                    float nearest = MathF.Round(angle / sector) * sector;
                    var local = Rotate(p, -nearest);
                    // One tooth on the positive x axis, from 0.62 to 0.94 out. It starts inside
                    // the body's radius of 0.66, so no gap opens between them.
                    float tooth = SdfShapes.RoundedBox(local - new Vector2(0.78f, 0f), new Vector2(0.16f, 0.14f), 0.04f);
                    float hole = SdfShapes.Circle(p, 0.26f);
                    // The hole is cut after body and teeth are joined, and stays transparent.
                    return SpriteFactory.Layer(Color.White, Math.Max(Math.Min(body, tooth), -hole) / px);
                }

            case IconShape.Clock:
                {
                    float ring = MathF.Abs(SdfShapes.Circle(p, 0.82f)) - 0.1f;
                    // Both hands start at the centre and end well inside the ring's inner edge at
                    // 0.72.
                    float hour = SdfShapes.Capsule(p, Vector2.Zero, new Vector2(0f, 0.5f), 0.07f);
                    float minute = SdfShapes.Capsule(p, Vector2.Zero, new Vector2(0.38f, -0.2f), 0.07f);
                    return SpriteFactory.Layer(Color.White, Math.Min(ring, Math.Min(hour, minute)) / px);
                }

            case IconShape.Arrow:
                return SpriteFactory.Layer(Color.White, SdfShapes.Polygon(p, s_arrowPoints) / px);
            case IconShape.Speaker:
                {
                    float box = SdfShapes.RoundedBox(p - new Vector2(-0.52f, 0f), new Vector2(0.18f, 0.24f), 0.06f);
                    float cone = SdfShapes.Polygon(p, s_speakerConePoints);
                    // Two sound waves: rings cut to a wedge opening to the right.
                    float wedge = SdfShapes.Polygon(p, s_speakerWavePoints);
                    // Bands from 0.35 to 0.49 and, on the next line, 0.65 to 0.79 from the shared
                    // centre; Math.Max with the wedge leaves just their right-hand arcs.
                    float inner = Math.Max(MathF.Abs(SdfShapes.Circle(p - new Vector2(-0.1f, 0f), 0.42f)) - 0.07f, wedge);
                    float outer = Math.Max(MathF.Abs(SdfShapes.Circle(p - new Vector2(-0.1f, 0f), 0.72f)) - 0.07f, wedge);
                    return SpriteFactory.Layer(Color.White, Math.Min(Math.Min(box, cone), Math.Min(inner, outer)) / px);
                }

            case IconShape.Vibration:
                {
                    float phone = SdfShapes.RoundedBox(p, new Vector2(0.3f, 0.58f), 0.12f);
                    float screen = SdfShapes.RoundedBox(p - new Vector2(0f, 0.04f), new Vector2(0.2f, 0.42f), 0.04f);
                    // Cuts the screen out of the phone, so whatever is behind the icon shows
                    // through it.
                    float body = Math.Max(phone, -screen);
                    float shakes = float.MaxValue;
                    // Runs for -1 and 1, giving mirrored pairs of bars: longer ones at 0.5 from
                    // the middle and shorter ones at 0.7.
                    for (int side = -1; side <= 1; side += 2)
                    {
                        shakes = Math.Min(shakes, SdfShapes.Capsule(p, new Vector2(side * 0.5f, -0.22f), new Vector2(side * 0.5f, 0.22f), 0.06f));
                        shakes = Math.Min(shakes, SdfShapes.Capsule(p, new Vector2(side * 0.7f, -0.12f), new Vector2(side * 0.7f, 0.12f), 0.06f));
                    }

                    return SpriteFactory.Layer(Color.White, Math.Min(body, shakes) / px);
                }

            case IconShape.MusicNote:
                {
                    // A quaver: a tilted oval head, its stem, and a flag curling down from the top.
                    var h = Rotate(p - new Vector2(-0.22f, -0.52f), -0.45f);
                    // Dividing x by 1.3 makes the circle an oval, 0.312 by 0.24, but the value is
                    // then no longer an even distance: it grows too slowly along the long axis.
                    // The factor 1.15 splits the error between the two axes so the edge is about
                    // equally soft all round.
                    float head = (new Vector2(h.X / 1.3f, h.Y).Length() - 0.24f) * 1.15f;
                    float stem = SdfShapes.Capsule(p, new Vector2(0.08f, -0.5f), new Vector2(0.08f, 0.8f), 0.075f);
                    float flag = SdfShapes.Capsule(p, new Vector2(0.1f, 0.78f), new Vector2(0.55f, 0.3f), 0.09f);
                    return SpriteFactory.Layer(Color.White, Math.Min(head, Math.Min(stem, flag)) / px);
                }

            case IconShape.Touch:
                {
                    // A fingertip's dot with the ripples of a press held above it.
                    var c = p - new Vector2(0f, -0.28f);
                    float dot = SdfShapes.Circle(c, 0.24f);
                    // Negative above the dot's centre, so Math.Max with it keeps the upper half of
                    // each ripple.
                    float above = -c.Y;
                    float near = Math.Max(MathF.Abs(SdfShapes.Circle(c, 0.5f)) - 0.075f, above);
                    float far = Math.Max(MathF.Abs(SdfShapes.Circle(c, 0.8f)) - 0.075f, above);
                    return SpriteFactory.Layer(Color.White, Math.Min(dot, Math.Min(near, far)) / px);
                }

            case IconShape.Motion:
                {
                    // Three speed lines trailing a ball.
                    float ball = SdfShapes.Circle(p - new Vector2(0.45f, 0f), 0.3f);
                    float top = SdfShapes.Capsule(p, new Vector2(-0.75f, 0.32f), new Vector2(0.05f, 0.32f), 0.07f);
                    float mid = SdfShapes.Capsule(p, new Vector2(-0.85f, 0f), new Vector2(0f, 0f), 0.07f);
                    float low = SdfShapes.Capsule(p, new Vector2(-0.65f, -0.32f), new Vector2(0.05f, -0.32f), 0.07f);
                    return SpriteFactory.Layer(Color.White, Math.Min(ball, Math.Min(top, Math.Min(mid, low))) / px);
                }

            case IconShape.Chart:
                {
                    // The three bars stand on one line: centre less half height is -0.7 for each,
                    // while the tops climb through -0.1, 0.4 and 0.9.
                    float a = SdfShapes.RoundedBox(p - new Vector2(-0.5f, -0.4f), new Vector2(0.15f, 0.3f), 0.05f);
                    float b = SdfShapes.RoundedBox(p - new Vector2(0f, -0.15f), new Vector2(0.15f, 0.55f), 0.05f);
                    float c = SdfShapes.RoundedBox(p - new Vector2(0.5f, 0.1f), new Vector2(0.15f, 0.8f), 0.05f);
                    return SpriteFactory.Layer(Color.White, Math.Min(a, Math.Min(b, c)) / px);
                }

            case IconShape.Transfer:
                {
                    // One arrow up, one down: a save going out and one coming in.
                    float up = SdfShapes.Polygon((p - new Vector2(-0.38f, 0f)) * 1.9f, s_arrowPoints) / 1.9f;
                    // Flipping y before the offset mirrors the same outline, so this arrow points
                    // down.
                    float down = SdfShapes.Polygon((new Vector2(p.X, -p.Y) - new Vector2(0.38f, 0f)) * 1.9f, s_arrowPoints) / 1.9f;
                    return SpriteFactory.Layer(Color.White, Math.Min(up, down) / px);
                }

            case IconShape.Cross:
                {
                    float a = SdfShapes.Capsule(p, new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), 0.15f);
                    float b = SdfShapes.Capsule(p, new Vector2(-0.5f, 0.5f), new Vector2(0.5f, -0.5f), 0.15f);
                    return SpriteFactory.Layer(Color.White, Math.Min(a, b) / px);
                }

            case IconShape.TwoPlayers:
                {
                    // The one behind is set apart from the one in front by a thin gap, and drawn a shade darker.
                    float front = Person(p - new Vector2(0.3f, -0.08f));
                    // Subtracts the front figure grown by 0.1, which leaves a clear outline that
                    // wide around it: about 5 pixels in a 96-pixel icon.
                    float back = Math.Max(Person(p - new Vector2(-0.32f, 0.1f)), -(front - 0.1f));
                    var shade = new Color(0.82f, 0.82f, 0.82f);
                    return SpriteFactory.Over(SpriteFactory.Layer(Color.White, front / px), SpriteFactory.Layer(shade, back / px));
                }

            case IconShape.FreshStart:
                {
                    // A ring that turns back on itself: an arrow round three quarters of a circle.
                    float ring = MathF.Abs(SdfShapes.Circle(p, 0.58f)) - 0.13f;
                    // Covers directions from about 6 to 45 degrees above the x axis.
                    float gap = SdfShapes.Polygon(p, s_freshStartGapPoints);
                    float head = SdfShapes.Polygon(p, s_freshStartHeadPoints);
                    // The opening is cut from the ring before the arrowhead joins; cutting last
                    // would take away the part of the head that lies in the opening.
                    return SpriteFactory.Layer(Color.White, Math.Min(Math.Max(ring, -gap), head) / px);
                }

            // The check mark. Its strokes share the end point (-0.2, -0.4) and one thickness, so
            // the corner comes out round.
            default:
                {
                    float shortStroke = SdfShapes.Capsule(p, new Vector2(-0.6f, 0.02f), new Vector2(-0.2f, -0.4f), 0.13f);
                    float longStroke = SdfShapes.Capsule(p, new Vector2(-0.2f, -0.4f), new Vector2(0.62f, 0.5f), 0.13f);
                    return SpriteFactory.Layer(Color.White, Math.Min(shortStroke, longStroke) / px);
                }
        }
    }

    /// <summary>A head over rounded shoulders, centred on the origin.</summary>
    private static float Person(Vector2 q) =>
        Math.Min(SdfShapes.Circle(q - new Vector2(0f, 0.36f), 0.27f), SdfShapes.RoundedBox(q - new Vector2(0f, -0.42f), new Vector2(0.4f, 0.3f), 0.24f));

    /// <summary>
    /// Turns counter-clockwise for positive radians, with y up. Callers pass a negative angle to
    /// undo a turn before testing an upright shape.
    /// </summary>
    private static Vector2 Rotate(Vector2 p, float radians)
    {
        float c = MathF.Cos(radians);
        float s = MathF.Sin(radians);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }
}
