using Platform.Animation;
using Platform.Rendering;
using Platform.Rope;
using TBGameplay;

/// <summary>
/// The field of a two-player match, far from the arena of the single-player game: the same grass, hedges and
/// sky seen side on, the left player in blue and the right player in red across one rope, and a camera of its
/// own. It is built when a match opens and destroyed when it closes.
/// </summary>
public sealed class TwoPlayerStage
{
    /// <summary>Far behind the arena's camera, so neither field shows in the other's view.</summary>
    public static readonly Vector3 Origin = new(0f, 0f, 400f);

    /// <summary>How far the rope's marker travels from the centre mark to a side's winning line.</summary>
    public const float WIN_LINE_X = 0.7f;

    /// <summary>Each character's feet from the rope's marker.</summary>
    private const float STANCE_X = 1.8f;

    private static readonly CharacterLook s_leftLook = new()
    {
        Skin = Color.FromHex("#FFD2A8"),
        Shirt = Color.FromHex("#3F8CFC"),
        Pants = Color.FromHex("#2A5FB8"),
        Hair = Color.FromHex("#6B4423"),
        Headwear = "cap",
        HeadwearColor = Color.FromHex("#2A5FB8"),
        Build = 1.1f,
        Height = 1.08f,
        Face = "determined",
    };

    private static readonly CharacterLook s_rightLook = new()
    {
        Skin = Color.FromHex("#C68642"),
        Shirt = Color.FromHex("#FC583F"),
        Pants = Color.FromHex("#8B2E16"),
        Hair = Color.FromHex("#1B1B1B"),
        Headwear = "headband",
        HeadwearColor = Color.FromHex("#FFD23F"),
        Build = 1.1f,
        Height = 1.08f,
        Face = "grin",
    };

    private TwoPlayerStage(SceneObject root, Camera camera, Side left, Side right, Rope rope, Transform leftEnd, Transform rightEnd)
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

    public static TwoPlayerStage Build()
    {
        var root = new SceneObject("Two Player Stage");
        root.Transform.Position = Origin;
        var t = root.Transform;

        var field = ArenaBuilder.BuildAcross(centreZ: 0f, ropeZ: 0f, WIN_LINE_X);
        field.Transform.SetParent(t, worldPositionStays: false);

        var left = Character(t, "Player 1", s_leftLook, facingX: 1f);
        var right = Character(t, "Player 2", s_rightLook, facingX: -1f);

        var leftEnd = new SceneObject("Rope End 1");
        leftEnd.Transform.SetParent(t, worldPositionStays: false);
        var rightEnd = new SceneObject("Rope End 2");
        rightEnd.Transform.SetParent(t, worldPositionStays: false);
        leftEnd.Transform.Position = left.Grip.Position;
        rightEnd.Transform.Position = right.Grip.Position;
        var ropeObject = GameScene.BuildRope(leftEnd.Transform, rightEnd.Transform);
        // Both pull all the time: the rope hangs nearly straight between them.
        var rope = ropeObject.GetComponent<Rope>()!;
        rope.Length = Vector3.Distance(leftEnd.Transform.Position, rightEnd.Transform.Position) * 1.005f;
        ropeObject.Transform.SetParent(t, worldPositionStays: true);

        var cameraObject = new SceneObject("Two Player Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetParent(t, worldPositionStays: false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.BackgroundColor = Color.FromHex("#8FD3FF");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 3.4f, -19f);
        cameraObject.Transform.LookAt(Origin + new Vector3(0f, 0.55f, 0f));
        cameraObject.AddComponent<CameraAutoFit>();

        return new TwoPlayerStage(root, camera, left, right, rope, leftEnd.Transform, rightEnd.Transform);
    }

    /// <summary>Puts both characters where the rope's marker is, given as a fraction of the way to a winning line (−1 left, +1 right).</summary>
    public void Place(float marker)
    {
        float x = Math.Clamp(marker, -1f, 1f) * WIN_LINE_X;
        Left.Body.LocalPosition = new Vector3(x - STANCE_X, 0f, 0f);
        Right.Body.LocalPosition = new Vector3(x + STANCE_X, 0f, 0f);
    }

    private static Side Character(Transform parent, string name, CharacterLook look, float facingX)
    {
        var holder = new SceneObject(name);
        holder.Transform.SetParent(parent, worldPositionStays: false);
        holder.Transform.LocalPosition = new Vector3(-facingX * STANCE_X, 0f, 0f);
        // Built facing +z; turned to face the other player across the rope.
        holder.Transform.LocalRotation = MathUtil.Euler(0f, facingX * 90f, 0f);
        var body = CharacterBuilder.Build(name + " Body", look);
        body.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var tired = GameScene.ExhaustedEffect(holder);
        tired.GetComponent<DizzyStars>()!.m_realTime = true;
        tired.SetActive(false);
        return new Side(holder.Transform, body.GetComponent<Animator>()!, CharacterBuilder.Grip(body).Transform, tired, facingX);
    }
}
