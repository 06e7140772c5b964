using Platform.Animation;
using Platform.Rendering;
using Platform.Rope;

/// <summary>
/// The field of a two-player match, far from the arena of the single-player game: the same grass, hedges and
/// sky seen side on, the left player in blue and the right player in red across one rope, and a camera of its
/// own. It is built when a match opens (by the builder the match's template hands it) and destroyed when it closes.
/// </summary>
public sealed class TwoPlayerStage
{
    /// <summary>Far behind the arena's camera, so neither field shows in the other's view.</summary>
    public static readonly Vector3 Origin = new(0f, 0f, 400f);

    /// <summary>How far the rope's marker travels from the centre mark to a side's winning line.</summary>
    public const float WIN_LINE_X = 0.7f;

    /// <summary>Each character's feet from the rope's marker.</summary>
    internal const float STANCE_X = 1.8f;

    internal TwoPlayerStage(SceneObject root, Camera camera, Side left, Side right, Rope rope, Transform leftEnd, Transform rightEnd)
    {
        Root = root;
        Camera = camera;
        Left = left;
        Right = right;
        Rope = rope;
        LeftEnd = leftEnd;
        RightEnd = rightEnd;
    }

    /// <summary>One character: where it stands, its animator, its hands on the rope and its tired stars.</summary>
    public sealed record Side(Transform Body, Animator Animator, Transform Grip, SceneObject Tired, float FacingX);

    public SceneObject Root { get; }

    public Camera Camera { get; }

    public Side Left { get; }

    public Side Right { get; }

    public Rope Rope { get; }

    public Transform LeftEnd { get; }

    public Transform RightEnd { get; }

    /// <summary>Puts both characters where the rope's marker is, given as a fraction of the way to a winning line (−1 left, +1 right).</summary>
    public void Place(float marker)
    {
        float x = Math.Clamp(marker, -1f, 1f) * WIN_LINE_X;
        Left.Body.LocalPosition = new Vector3(x - STANCE_X, 0f, 0f);
        Right.Body.LocalPosition = new Vector3(x + STANCE_X, 0f, 0f);
    }
}
