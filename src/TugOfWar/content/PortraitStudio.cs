using Platform.Animation;
using Platform.Rendering;
using TBGameplay;

/// <summary>
/// Makes the opponents' versus-panel portraits after start-up, one opponent a frame and the next one to be
/// met first: each is painted from its look, then its own model sits far off the field with a camera on
/// its face, and leaves once its picture is in. Without a renderer the pictures never come and the painted
/// portraits stay.
/// </summary>
public sealed class PortraitStudio : Behaviour
{
    // Far to the side of the field, out of the main camera's view.
    private static readonly Vector3 s_studioOrigin = new(-1000f, 0f, 0f);
    private const float SPACING = 6f;

    // The first frames are the player's: the sittings begin once the game is up and running.
    private const float START_DELAY = 0.5f;

    private SceneObject? m_studio;
    private OpponentData? m_data;
    private List<Sprite>? m_sprites;
    private float m_wait = START_DELAY;
    private int m_first;
    private int m_sat;
    private int m_pending;

    protected override void Update()
    {
        if (m_wait > 0f)
        {
            m_wait -= Time.UnscaledDeltaTime;
            return;
        }

        if (m_data is null || m_sprites is null || m_studio is null)
        {
            m_data = OpponentData.Load();
            m_sprites = Portraits.All();
            m_studio = new SceneObject("Portrait Studio");
            m_studio.Transform.Position = s_studioOrigin;
            int level = GameProgressManager.Instance is null ? 0 : GameProgressManager.Level;
            m_first = m_data.Opponents.Count > 0 ? (level + 1) % m_data.Opponents.Count : 0;
        }

        if (m_sat < m_data.Opponents.Count)
        {
            Sit(m_data, m_sprites, m_studio, (m_first + m_sat) % m_data.Opponents.Count);
            m_sat++;
        }
        else
        {
            Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        if (m_studio is not null)
        {
            Destroy(m_studio);
            m_studio = null;
        }
    }

    private void Sit(OpponentData data, List<Sprite> sprites, SceneObject studio, int index)
    {
        var look = data.Opponents[index].Look;
        var portrait = sprites[index].Texture;
        Portraits.PaintInto(portrait, look);
        var model = BuildSitter(studio, look, index);
        var camera = FaceCamera(model.Transform, look);
        var picture = new Texture2D("Portrait Picture", Portraits.SIZE, Portraits.SIZE);
        m_pending++;
        RenderingRoot.Registry.RequestSnapshot(new CameraSnapshot(camera, picture, snapshot =>
        {
            Portraits.Compose(portrait, look, snapshot.Target);
            PictureTaken(model);
        }));
    }

    private void PictureTaken(SceneObject model)
    {
        Destroy(model);
        m_pending--;
        if (m_pending == 0 && m_sat == m_data?.Opponents.Count && m_studio is not null)
        {
            Destroy(m_studio);
            m_studio = null;
        }
    }

    private static SceneObject BuildSitter(SceneObject studio, CharacterLook look, int index)
    {
        var model = CharacterBuilder.Build("Sitter", look);
        model.Transform.SetParent(studio.Transform, worldPositionStays: false);
        model.Transform.LocalPosition = new Vector3(index * SPACING, 0f, 0f);
        // Turned toward the sun, as opponents stand on the field.
        model.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        // Standing upright and still for the picture.
        model.GetComponent<Animator>()!.Enabled = false;
        model.Transform.Find(CharacterBuilder.HIPS)!.LocalEulerAngles = new Vector3(-6f, 0f, 0f);
        return model;
    }

    private static Camera FaceCamera(Transform model, CharacterLook look)
    {
        float head = 0.72f * look.HeadSize * look.Height;
        var face = model.Position + new Vector3(0f, CharacterBuilder.HeadHeight(look) - 0.12f * head, 0f);
        var obj = new SceneObject("Portrait Camera");
        obj.Transform.SetParent(model, worldPositionStays: false);
        // A little from the side and above, as a player would see the face across the field.
        obj.Transform.Position = face + new Vector3(0.8f * head, 0.4f * head, -3.3f * head);
        obj.Transform.LookAt(face);
        var camera = obj.AddComponent<Camera>();
        camera.Enabled = false;
        camera.FieldOfView = 30f;
        camera.NearClip = 0.05f;
        camera.FarClip = 6f * head + 2f;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        return camera;
    }
}
