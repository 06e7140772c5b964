/*
 * Start draws a random launch velocity and records the colour of each renderer under the coin;
 * Update then moves, turns, scales and fades it. Removal is left to the spawner: PlayerInput
 * destroys the coin after 2 s, past the 1.6 s fade.
 */
using Platform.Rendering;

/// <summary>A reward coin: it pops out, spins, rises and fades before it is removed.</summary>
public sealed class CoinEffect : Behaviour
{
    internal float m_lifetime = 1.6f;
    internal float m_spinSpeed = 540f;
    private Vector3 m_velocity;
    private float m_age;
    private MeshRenderer[] m_renderers = [];
    private Color[] m_colours = [];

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
        // Launched upward at 1.3 to 2.1, the coin peaks after about 0.37 to 0.6 s, then sinks.
        m_velocity.Y -= 3.5f * dt;
        Transform.Position += m_velocity * dt;
        Transform.LocalRotation = MathUtil.Euler(90f, m_age * m_spinSpeed, 0f);
        float grow = MathF.Min(1f, m_age / 0.12f);
        Transform.LocalScale = new Vector3(grow, grow, grow);
        // Fading starts at 0.88 s and is half done at 1.24 s; it scales the recorded alpha, so it
        // does not compound.
        float alpha = 1f - MathUtil.InverseLerp(m_lifetime * 0.55f, m_lifetime, m_age);
        for (int i = 0; i < m_renderers.Length; i++)
        {
            m_renderers[i].Material.Color = m_colours[i].WithAlpha(m_colours[i].A * alpha);
        }
    }
}
