using Platform.Rendering;

/// <summary>
/// A reward coin: it pops out, spins, rises and fades, then switches itself off so the player's input can
/// launch it again instead of building a new one.
/// </summary>
public sealed class CoinEffect : Behaviour
{
    /// <summary>How long a coin stays out, fade included.</summary>
    public const float SHOWN_SECONDS = 2f;

    internal float m_lifetime = 1.6f;
    internal float m_spinSpeed = 540f;
    private Vector3 m_velocity;
    private float m_age;
    private MeshRenderer[] m_renderers = [];
    private Color[] m_colours = [];

    /// <summary>Sends a finished coin out again from a new position.</summary>
    public void Relaunch(Vector3 position)
    {
        Transform.Position = position;
        Transform.LocalScale = Vector3.Zero;
        m_age = 0f;
        m_velocity = Launch();
        SceneObject.SetActive(true);
    }

    private static Vector3 Launch() => new(Rng.Range(-0.5f, 0.5f), Rng.Range(1.3f, 2.1f), Rng.Range(-0.3f, 0.3f));

    protected override void Start()
    {
        m_velocity = Launch();
        var renderers = new List<MeshRenderer>();
        SceneObject.GetComponentsInChildren(renderers);
        m_renderers = renderers.ToArray();
        m_colours = new Color[m_renderers.Length];
        for (int i = 0; i < m_renderers.Length; i++)
        {
            m_colours[i] = m_renderers[i].Material.Color;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        m_age += dt;
        if (m_age >= SHOWN_SECONDS)
        {
            SceneObject.SetActive(false);
            return;
        }

        m_velocity.Y -= 3.5f * dt;
        Transform.Position += m_velocity * dt;
        Transform.LocalRotation = MathUtil.Euler(90f, m_age * m_spinSpeed, 0f);
        float grow = MathF.Min(1f, m_age / 0.12f);
        Transform.LocalScale = new Vector3(grow, grow, grow);
        float alpha = 1f - MathUtil.InverseLerp(m_lifetime * 0.55f, m_lifetime, m_age);
        for (int i = 0; i < m_renderers.Length; i++)
        {
            m_renderers[i].Material.Color = m_colours[i].WithAlpha(m_colours[i].A * alpha);
        }
    }
}
