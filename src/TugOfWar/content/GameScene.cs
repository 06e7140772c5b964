/*
 * Builds the start-up scene in code and wires it by hand: Build creates each object, adds its
 * components, then points their fields at one another, so a thing has to exist before the line
 * that refers to it. GameContent registers Build under NAME, and the templates and data assets
 * that Build loads have to be registered before it runs. Private helpers make the canvases, the
 * camera, the player with its three bodies and the dust. As its last step Build lists the game's
 * objects for the Bootstrap and switches them off, while the bootstrap object itself stays active.
 */
using Platform.Audio;
using Platform.Rendering;
using Platform.Rope;
using Platform.UI;
using TBAudio.Interface;
using TBCore;
using TBCore.Interface;
using TBCore.UI;
using TBGameplay;

/// <summary>
/// The start-up scene: the bootstrap with its three interface components, and the game's objects, switched
/// off until the core services are up: canvases, camera, arena, the player and the rope, the match and the
/// game manager, in that order.
/// </summary>
public static class GameScene
{
    /// <summary>
    /// GameContent both registers the scene under this name and uses it as START_SCENE, so a change
    /// here reaches both.
    /// </summary>
    public const string NAME = "Game";

    /// <summary>Where the match happens: the coin effects rise at this depth.</summary>
    public const float ARENA_Z = 17f;

    /// <summary>
    /// The two sides stand 2.1 either side of the arena's middle: the player at z 14.9, the
    /// opponent at 19.1.
    /// </summary>
    private const float PLAYER_Z = ARENA_Z - 2.1f;
    private const float OPPONENT_Z = ARENA_Z + 2.1f;

    public static void Build()
    {
        var bootstrapObject = new SceneObject("Bootstrap");
        var coreUI = bootstrapObject.AddComponent<CoreUIInterface>();
        var saveData = bootstrapObject.AddComponent<ProjectSaveDataInterface>();
        var audio = bootstrapObject.AddComponent<AudioInterface>();
        // Configured before the Bootstrap component is added and handed this interface.
        audio.ConfigureFromAssets();
        var bootstrap = bootstrapObject.AddComponent<Bootstrap>();

        // Sort order 10 against the main canvas's 0 puts pop-ups and the save notice above the
        // game's own UI.
        var popUpCanvas = Canvas("Pop-up Canvas", sortOrder: 10);
        SaveNotice.Build(popUpCanvas.Transform);
        var canvas = Canvas("Canvas", sortOrder: 0);
        // The first child of the main canvas, so whatever is added to the canvas later lies over
        // it and gets a press first; what is left of the screen belongs to the match. The graphic
        // draws nothing and is there to be hit.
        var touchArea = Ui.Stretched("Touch Area", canvas.Transform);
        touchArea.AddComponent<NonDrawingGraphic>();
        touchArea.AddComponent<TouchArea>();
        // Every pressed control clicks.
        canvas.AddComponent<AudioAutoButton>();
        // Two key components on one object: this one keeps its default key, the next is set to the
        // gamepad's south button.
        touchArea.AddComponent<TouchAreaKey>();
        touchArea.AddComponent<TouchAreaKey>().m_key = Key.GamepadSouth;
        touchArea.AddComponent<HoldToPull>();

        var camera = BuildCamera();
        var environment = ArenaBuilder.Build(ARENA_Z);
        var (playerObject, player) = BuildPlayer();
        var playerEnd = new SceneObject("Player Rope End");
        var playerRopeEnd = playerEnd.AddComponent<AttachObject>();
        var opponentEnd = new SceneObject("Opponent Rope End");
        var opponentRopeEnd = opponentEnd.AddComponent<AttachObject>();
        // Each rope end hangs 0.6 in front of its puller at height 1.1, at z 15.5 and 18.5. Both
        // are placed before BuildRope is called, because it measures the gap between them once to
        // set the rope's length.
        playerEnd.Transform.Position = new Vector3(0f, 1.1f, PLAYER_Z + 0.6f);
        opponentEnd.Transform.Position = new Vector3(0f, 1.1f, OPPONENT_Z - 0.6f);
        player.m_playerAttachPoint = playerRopeEnd;
        var rope = BuildRope(playerEnd.Transform, opponentEnd.Transform);

        // An empty object that marks where the opponent stands; the tug system gets it as the
        // attach point for the opponent templates in its list.
        var opponentAnchor = new SceneObject("Opponent Spot");
        opponentAnchor.Transform.Position = new Vector3(0f, 0f, OPPONENT_Z);

        var match = new SceneObject("Match");
        var tug = match.AddComponent<TugSystem>();
        tug.m_opponentList = OpponentTemplate.All();
        tug.m_attachPoint = opponentAnchor;
        tug.m_player = player;
        tug.m_opponentRopeAttachPoint = opponentRopeEnd;
        var input = match.AddComponent<PlayerInput>();
        input.m_tugSystem = tug;
        input.m_rewardEffect = Resources.LoadTemplate(CoinEffectTemplate.PATH);
        var music = match.AddComponent<GameMusic>();
        var sounds = match.AddComponent<MatchSounds>();
        // Music and match sounds share this one GameSounds asset, so this field is set before the
        // music copies it on the next line.
        sounds.m_sounds = Resources.Load<GameSounds>(GameSounds.PATH);
        music.m_sounds = sounds.m_sounds;
        // One music loop spans as many opponents as the tug system has, so the opponent list must
        // be filled first. The level bar takes its own loop length from the names in OpponentData.
        music.m_opponentsPerLoop = tug.m_opponentList.Count;
        tug.m_sounds = sounds;
        input.m_sounds = sounds;
        // The same component goes to the tug system here and to AutoSave further down, so what the
        // match counts is what gets saved.
        var statistics = match.AddComponent<PlayStatistics>();
        tug.m_statistics = statistics;
        var soundKey = match.AddComponent<SoundToggleKey>();
        soundKey.m_widget = match.AddComponent<SoundToggleWidget>();
        match.AddComponent<FreshStartOffer>();
        var feedback = match.AddComponent<PullFeedback>();
        feedback.m_player = player;
        feedback.m_tug = tug;
        // Twelve puffs are made once here and handed over as an array, so pulling need not create
        // objects.
        feedback.m_puffs = DustPuffs(match.Transform, 12);

        var portraits = new SceneObject("Portraits");
        portraits.AddComponent<PortraitStudio>();

        var managerObject = new SceneObject("Game Manager");
        var manager = managerObject.AddComponent<GameManager>();
        manager.m_canvas = canvas.GetComponent<Canvas>();
        // The same three keys that GameContent.ReadDesignerData reads ahead; when a host has
        // called it, these loads find the data already there.
        manager.m_strength = Resources.Load<UpgradeData>(GameData.STRENGTH);
        manager.m_stamina = Resources.Load<UpgradeData>(GameData.STAMINA);
        manager.m_offlineUpgrade = Resources.Load<UpgradeData>(GameData.OFFLINE);
        managerObject.AddComponent<AutoSave>().m_statistics = statistics;

        // Core pop-ups go to the upper canvas, while the game manager was given the main one.
        coreUI.m_canvas = popUpCanvas.GetComponent<Canvas>();
        coreUI.m_templateInfoPopUp = Resources.LoadTemplate(PopUpTemplates.INFO);
        coreUI.m_templateForceConnectionPopUp = Resources.LoadTemplate(PopUpTemplates.FORCE_CONNECTION);
        bootstrap.m_coreUIInterface = coreUI;
        bootstrap.m_saveDataInterface = saveData;
        bootstrap.m_audioInterface = audio;
        bootstrap.m_logChannels = typeof(SharedSystems.Systems);
        // The order matters to the Bootstrap, which gets it as the scene's execution order. A new
        // top-level object belongs in this list: one left out is not switched off below and is
        // live before the core services are up.
        bootstrap.m_sceneExecutionOrder =
        [
            popUpCanvas, canvas, camera, environment, playerObject, playerEnd, opponentEnd, rope, opponentAnchor, match, portraits, managerObject,
        ];
        foreach (var obj in bootstrap.m_sceneExecutionOrder)
        {
            obj.SetActive(false);
        }
    }

    /// <summary>
    /// Both canvases come from here, so they scale alike. A match value of 0.5 weighs width and
    /// height equally: on a 1080 by 1925 screen the width ratio is 1 and the height ratio about
    /// 1.003, so the UI scales by about 1.001.
    /// </summary>
    private static SceneObject Canvas(string name, int sortOrder)
    {
        var obj = SceneObject.CreateUI(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.MatchCameraViewport = true;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = GameIdentity.ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        obj.AddComponent<TextSizeFollower>();
        return obj;
    }

    private static SceneObject BuildCamera()
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        // The sky backdrop fills what the grass leaves: a plain clear is enough behind it.
        camera.BackgroundColor = Color.FromHex("#8FD3FF");
        // High behind the player, looking down at about 49 degrees: over the shoulders of even the largest body
        // to both hands on the rope, and over its head to the opponent's feet.
        obj.Transform.Position = new Vector3(1.3f, 9.2f, PLAYER_Z - 8f);
        // LookAt turns the camera from where it stands now, so the position has to be set first.
        // The camera is at z 6.9 and aims at z 16.5, half a unit on the player's side of the
        // middle.
        obj.Transform.LookAt(new Vector3(0f, 0f, ARENA_Z - 0.5f));
        obj.AddComponent<CameraAutoFit>().m_designAspect = GameIdentity.DESIGN_ASPECT;
        obj.AddComponent<AudioListener>();
        return obj;
    }

    /// <summary>The player's own colours and cap; the two-player match dresses its left player in them too.</summary>
    internal static CharacterLook PlayerLook => s_playerLook;

    /// <summary>
    /// The base for all three bodies; each "with" below makes a changed copy and leaves this one as
    /// it is.
    /// </summary>
    private static readonly CharacterLook s_playerLook = new()
    {
        Skin = Color.FromHex("#FFD2A8"),
        Shirt = Color.FromHex("#3F8CFC"),
        Pants = Color.FromHex("#2A5FB8"),
        Hair = Color.FromHex("#6B4423"),
        Headwear = "cap",
        HeadwearColor = Color.FromHex("#2A5FB8"),
    };

    private static (SceneObject Root, Player Player) BuildPlayer()
    {
        var root = new SceneObject("Player");
        root.Transform.Position = new Vector3(0f, 0f, PLAYER_Z);
        var player = root.AddComponent<Player>();
        // Stamina grows back at 5% of the upgrade's value a second: at five taps a second a bar below 100
        // pulls still runs dry, so every stamina level (up to 88 pulls) buys a longer burst.
        player.m_stanimaRegenPerSecond = 0.5f;
        // Seen from behind: no face.
        var baseLook = PlayerLook with { ShowFace = false };
        // The three bodies are built up front and stand in the same place, growing from 0.95 to
        // 1.08 to 1.22 in height. Only the small one is left on, so a level change can switch
        // bodies instead of building one.
        player.m_playerLevel1 = Body(root, "Body Small", baseLook with { Build = 0.95f, Height = 0.95f, Headwear = "none" });
        player.m_playerLevel2 = Body(root, "Body Medium", baseLook with { Build = 1.2f, Height = 1.08f, Headwear = "headband", HeadwearColor = Color.FromHex("#FC583F") });
        player.m_playerLevel3 = Body(root, "Body Large", baseLook with { Build = 1.45f, Height = 1.22f, Headwear = "cap", HeadwearColor = Color.FromHex("#FC583F"), Shirt = Color.FromHex("#2F6FE0") });
        player.m_playerLevel2.SetActive(false);
        player.m_playerLevel3.SetActive(false);
        player.m_exaustedEffect = ExhaustedEffect(root);
        player.m_exaustedEffect.SetActive(false);
        return (root, player);
    }

    private static SceneObject Body(SceneObject player, string name, CharacterLook look)
    {
        // The grip tag marks the player's hands apart from other characters' as the place where
        // the rope is held.
        var body = CharacterBuilder.Build(name, look, gripTag: "AttachPointPlayer");
        // Keeping the local position lets the body land on the player's spot; keeping the world
        // position would leave it at the scene's origin.
        body.Transform.SetParent(player.Transform, worldPositionStays: false);
        return body;
    }

    /// <summary>Stars circling over a tired character's head, with sweat drops; shown only while tired.</summary>
    internal static SceneObject ExhaustedEffect(SceneObject player)
    {
        var effect = new SceneObject("Exhausted");
        effect.Transform.SetParent(player.Transform, worldPositionStays: false);
        // A ring just over the head, which leans back while the rope pulls.
        effect.Transform.LocalPosition = new Vector3(0f, 1.7f, -0.6f);
        effect.AddComponent<DizzyStars>();
        var gold = Color.FromHex("#FFD93D");
        for (int i = 0; i < 5; i++)
        {
            // Five stars stand 72 degrees apart on an oval 0.5 by 0.42, the odd ones 0.08 higher.
            // Star 1, for example, lands at about x 0.15, y 0.08, z 0.40.
            float a = i * MathF.Tau / 5f;
            var star = new SceneObject("Star");
            star.Transform.SetParent(effect.Transform, worldPositionStays: false);
            star.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.5f, (i % 2) * 0.08f, MathF.Sin(a) * 0.42f);
            star.Transform.LocalRotation = MathUtil.Euler(35f, i * 40f, 45f);
            // Three crossed spikes read as a twinkling star from any side.
            StarSpike(star.Transform, gold, new Vector3(0.36f, 0.09f, 0.09f));
            StarSpike(star.Transform, gold, new Vector3(0.09f, 0.36f, 0.09f));
            StarSpike(star.Transform, gold, new Vector3(0.09f, 0.09f, 0.36f));
            // A small pale cube for the core: at 0.15 it is thicker than the 0.09 spikes, so it
            // shows between them.
            StarSpike(star.Transform, Color.FromHex("#FFF6C8"), new Vector3(0.15f, 0.15f, 0.15f));
        }

        // One drop on each side, below the ring and taller than wide. They are children of the
        // effect, so they appear and vanish with the stars.
        var drop = MeshPart.Create("Sweat", effect.Transform, Primitives.SmallSphere, Color.FromHex("#7FD4FF"), new Vector3(0.5f, -0.35f, 0.1f), new Vector3(0.17f, 0.26f, 0.17f));
        drop.Material.Smoothness = 1f;
        drop.CastShadow = false;
        var drop2 = MeshPart.Create("Sweat", effect.Transform, Primitives.SmallSphere, Color.FromHex("#7FD4FF"), new Vector3(-0.48f, -0.25f, 0.05f), new Vector3(0.12f, 0.18f, 0.12f));
        drop2.Material.Smoothness = 1f;
        drop2.CastShadow = false;
        return effect;
    }

    private static void StarSpike(Transform star, Color colour, Vector3 scale)
    {
        var spike = MeshPart.Create("Spike", star, Primitives.Cube, colour, Vector3.Zero, scale);
        // Unlit keeps the star's colour the same in light and shade.
        spike.Material.Unlit = true;
        spike.CastShadow = false;
    }

    private static MeshRenderer[] DustPuffs(Transform parent, int count)
    {
        var puffs = new MeshRenderer[count];
        for (int i = 0; i < count; i++)
        {
            // Made at the parent's origin at full size; PullFeedback holds the array and is what
            // places and shows the puffs.
            var puff = MeshPart.Create("Dust Puff", parent, Primitives.SmallSphere, new Color(0.98f, 0.95f, 0.86f, 0.92f), Vector3.Zero, Vector3.One);
            puff.Material.Smoothness = 0f;
            puff.CastShadow = false;
            puffs[i] = puff;
        }

        return puffs;
    }

    /// <summary>The rope between two ends, its length a little over their gap, with the red marker on its middle.</summary>
    internal static SceneObject BuildRope(Transform start, Transform end)
    {
        var obj = new SceneObject("Rope");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = new Material(Color.FromHex("#C8A165")) { Smoothness = 0.15f };
        // The rope is filled in before it is added, so the component has both ends from the start.
        // Its length is 1.06 times the gap at this moment: 3.0 between the ends in this scene
        // gives 3.18, enough slack to sag a little. It is not measured again here when the ends
        // move.
        var rope = obj.AddComponent(new Rope
        {
            StartEnd = start,
            EndEnd = end,
            Segments = 28,
            Length = Vector3.Distance(start.Position, end.Position) * 1.06f,
            Radius = 0.055f,
        });
        var marker = MeshPart.Create("Marker", obj.Transform, Primitives.Cylinder, Color.FromHex("#E8342B"), Vector3.Zero, new Vector3(0.15f, 0.16f, 0.15f));
        // The marker starts at the rope object's origin and needs the rope itself to find the
        // middle.
        marker.SceneObject.AddComponent<RopeMarker>().m_rope = rope;
        return obj;
    }
}
