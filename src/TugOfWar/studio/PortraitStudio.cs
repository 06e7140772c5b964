using Platform.Animation;
using Platform.Rendering;

/// <summary>
/// Draws each opponent's own model once into its versus-panel portrait: the models stand in a row far off
/// the field, each with a camera on its face, and leave once every picture is taken. Without a renderer the
/// pictures never come and the painted portraits stay.
/// </summary>
public sealed class PortraitStudio : Behaviour
{
    // Far to the side of the field, out of the main camera's view.
    private static readonly Vector3 s_studioOrigin = new(-1000f, 0f, 0f);
    private const float SPACING = 6f;

    private SceneObject? m_studio;
    private int m_pending;

    protected override void Start()
    {
        var data = OpponentData.Load();
        var sprites = Portraits.All();
        m_studio = new SceneObject("Portrait Studio");
        m_studio.Transform.Position = s_studioOrigin;
        for (int i = 0; i < data.Opponents.Count; i++)
        {
            var look = data.Opponents[i].Look;
            var portrait = sprites[i].Texture;
            var model = BuildSitter(look, i);
            var camera = FaceCamera(model.Transform, look);
            var picture = new Texture2D("Portrait Picture", Portraits.SIZE, Portraits.SIZE);
            m_pending++;
            RenderingRoot.Registry.RequestSnapshot(new CameraSnapshot(camera, picture, snapshot =>
            {
                Portraits.Compose(portrait, look, snapshot.Target);
                PictureTaken();
            }));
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

    private void PictureTaken()
    {
        m_pending--;
        if (m_pending == 0 && m_studio is not null)
        {
            Destroy(m_studio);
            m_studio = null;
        }
    }

    private SceneObject BuildSitter(CharacterLook look, int index)
    {
        var model = CharacterBuilder.Build("Sitter", look);
        model.Transform.SetParent(m_studio!.Transform, worldPositionStays: false);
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
