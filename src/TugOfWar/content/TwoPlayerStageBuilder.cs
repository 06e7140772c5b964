/*
 * Assembles the stage of a two-player match: one root at the stage's origin that carries the
 * field, two characters, the rope and its camera. TwoPlayerTemplate hands Build to the match as a
 * delegate. Build works in a fixed order, because the rope's ends are read from the characters'
 * hands and its length from those ends. The returned TwoPlayerStage holds the parts that move
 * later, and its Place shifts the characters.
 */
using Platform.Animation;
using Platform.Rendering;
using Platform.Rope;
using TBGameplay;

/// <summary>Builds the field of a two-player match from the game's arena, characters and rope.</summary>
public static class TwoPlayerStageBuilder
{
    /// <summary>
    /// A copy of the single-player look with three values replaced, so the remaining ones follow
    /// GameScene.PlayerLook.
    /// </summary>
    private static readonly CharacterLook s_leftLook = GameScene.PlayerLook with { Build = 1.1f, Height = 1.08f, Face = "determined" };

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

    public static TwoPlayerStage Build()
    {
        var root = new SceneObject("Two Player Stage");
        root.Transform.Position = TwoPlayerStage.Origin;
        var t = root.Transform;

        var field = ArenaBuilder.BuildAcross(centreZ: 0f, ropeZ: 0f, TwoPlayerStage.WIN_LINE_X);
        field.Transform.SetParent(t, worldPositionStays: false);

        var left = Character(t, "Player 1", s_leftLook, facingX: 1f);
        var right = Character(t, "Player 2", s_rightLook, facingX: -1f);

        var leftEnd = new SceneObject("Rope End 1");
        leftEnd.Transform.SetParent(t, worldPositionStays: false);
        var rightEnd = new SceneObject("Rope End 2");
        rightEnd.Transform.SetParent(t, worldPositionStays: false);
        // World positions, so the characters must already stand in place under the root. The ends
        // are children of the root, not of the hands, so moving a character does not carry them
        // along.
        leftEnd.Transform.Position = left.Grip.Position;
        rightEnd.Transform.Position = right.Grip.Position;
        var ropeObject = GameScene.BuildRope(leftEnd.Transform, rightEnd.Transform);
        // Both pull all the time: the rope hangs nearly straight between them.
        var rope = ropeObject.GetComponent<Rope>()!;
        // Half a percent longer than the gap: ends 3 apart get a rope of 3.015.
        rope.Length = Vector3.Distance(leftEnd.Transform.Position, rightEnd.Transform.Position) * 1.005f;
        // Keeps the world position, since the rope was built between ends already at the stage;
        // otherwise the root's offset of 400 in z would be added again.
        ropeObject.Transform.SetParent(t, worldPositionStays: true);

        var cameraObject = new SceneObject("Two Player Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetParent(t, worldPositionStays: false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.BackgroundColor = Color.FromHex("#8FD3FF");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 3.4f, -19f);
        // LookAt takes a world point, hence the added origin, while the position above is local.
        cameraObject.Transform.LookAt(TwoPlayerStage.Origin + new Vector3(0f, 0.55f, 0f));
        cameraObject.AddComponent<CameraAutoFit>().m_designAspect = GameIdentity.DESIGN_ASPECT;

        return new TwoPlayerStage(root, camera, left, right, rope, leftEnd.Transform, rightEnd.Transform);
    }

    /// <summary>
    /// The sign of facingX sets both side and turn: 1 stands at x = -1.8 with a yaw of 90 degrees,
    /// -1 at x = 1.8 with -90.
    /// </summary>
    private static TwoPlayerStage.Side Character(Transform parent, string name, CharacterLook look, float facingX)
    {
        var holder = new SceneObject(name);
        holder.Transform.SetParent(parent, worldPositionStays: false);
        holder.Transform.LocalPosition = new Vector3(-facingX * TwoPlayerStage.STANCE_X, 0f, 0f);
        // Built facing +z; turned to face the other player across the rope.
        holder.Transform.LocalRotation = MathUtil.Euler(0f, facingX * 90f, 0f);
        var body = CharacterBuilder.Build(name + " Body", look);
        body.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var tired = GameScene.ExhaustedEffect(holder);
        tired.GetComponent<DizzyStars>()!.m_realTime = true;
        tired.SetActive(false);
        // Side.Body is the holder, so Place can overwrite its position and leave the model's own
        // transform alone.
        return new TwoPlayerStage.Side(holder.Transform, body.GetComponent<Animator>()!, CharacterBuilder.Grip(body).Transform, tired, facingX);
    }
}
