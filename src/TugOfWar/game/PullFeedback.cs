using Platform.Rendering;

/// <summary>
/// Makes every pull that lands felt: the player's body pops (a quick squash and stretch), the opponent
/// flinches, and dust puffs kick up at both characters' feet. A pull has landed when the player's stamina
/// drops, which only a landed pull does; taps while exhausted or after a fall show nothing.
/// </summary>
public sealed class PullFeedback : Behaviour
{
    private const float POP_SECONDS = 0.22f;
    private const float PUFF_SECONDS = 0.55f;

    internal Player? m_player;
    internal TugSystem? m_tug;

    /// <summary>Pooled dust puffs, each a sphere with its own transparent material.</summary>
    internal MeshRenderer[] m_puffs = [];

    /// <summary>
    /// Seconds since each puff's launch, matched by index to m_puffs; PUFF_SECONDS means idle and
    /// hidden.
    /// </summary>
    private float[] m_puffAge = [];
    private Vector3[] m_puffDrift = [];
    private Color m_puffColour;
    private int m_nextPuff;
    /// <summary>
    /// Negative until the first Update has stored a reading, so the starting stamina cannot count
    /// as a drop.
    /// </summary>
    private float m_lastStamina = -1f;
    private float m_popTime = POP_SECONDS;
    private Transform? m_poppedBody;
    private Transform? m_flinched;
    /// <summary>
    /// State of Jitter's generator. It must not be zero: shifts and xors of zero give zero, and
    /// every jitter would then be -1.
    /// </summary>
    private uint m_seed = 2463534242;

    protected override void Start()
    {
        m_puffAge = new float[m_puffs.Length];
        m_puffDrift = new Vector3[m_puffs.Length];
        for (int i = 0; i < m_puffs.Length; i++)
        {
            m_puffAge[i] = PUFF_SECONDS;
            m_puffs[i].SceneObject.SetActive(false);
        }

        if (m_puffs.Length > 0)
        {
            m_puffColour = m_puffs[0].Material.Color;
        }
    }

    protected override void Update()
    {
        if (!IsAssigned(m_player))
        {
            return;
        }

        var player = m_player;
        float stamina = player.m_currentStanima;
        if (m_lastStamina >= 0f && stamina < m_lastStamina - 1e-4f)
        {
            PullLanded(player);
        }

        m_lastStamina = stamina;
        AnimatePop(Time.DeltaTime);
        AnimatePuffs(Time.DeltaTime);
    }

    private void PullLanded(Player player)
    {
        RestorePop();
        m_poppedBody = ActiveBody(player);
        m_flinched = IsAssigned(m_tug) && m_tug.m_opponent is { IsDestroyed: false } opponent ? opponent.Transform : null;
        m_popTime = 0f;
        var feet = player.Transform.Position;
        // Reduced motion: one puff at each pair of feet instead of a spray.
        bool fewer = PlayOptions.IsReducedMotion;
        if (!fewer)
        {
            Puff(feet + new Vector3(-0.35f, 0.05f, -0.2f), new Vector3(-0.6f, 0.35f, -0.5f));
            Puff(feet + new Vector3(0.35f, 0.05f, -0.25f), new Vector3(0.6f, 0.35f, -0.5f));
        }

        Puff(feet + new Vector3(0f, 0.05f, -0.45f), new Vector3(0f, 0.4f, -0.8f));
        if (m_flinched is not null)
        {
            var theirFeet = m_flinched.Position;
            if (fewer)
            {
                Puff(theirFeet + new Vector3(0f, 0.05f, 0.3f), new Vector3(0f, 0.3f, 0.6f));
            }
            else
            {
                Puff(theirFeet + new Vector3(-0.3f, 0.05f, 0.3f), new Vector3(-0.5f, 0.3f, 0.6f));
                Puff(theirFeet + new Vector3(0.3f, 0.05f, 0.3f), new Vector3(0.5f, 0.3f, 0.6f));
            }
        }
    }

    /// <summary>
    /// Checks from the largest body down, so the larger wins if two are active; level 1 is the
    /// fallback, active or not.
    /// </summary>
    private static Transform? ActiveBody(Player player)
    {
        if (player.m_playerLevel3 is { ActiveSelf: true } large)
        {
            return large.Transform;
        }

        if (player.m_playerLevel2 is { ActiveSelf: true } medium)
        {
            return medium.Transform;
        }

        return player.m_playerLevel1?.Transform;
    }

    private void AnimatePop(float dt)
    {
        if (m_popTime >= POP_SECONDS)
        {
            return;
        }

        m_popTime = MathF.Min(m_popTime + dt, POP_SECONDS);
        // A quick rise then a springy settle: wider and shorter at first, back to size at the end.
        float t = m_popTime / POP_SECONDS;
        // Zero at both ends and strongest just before the middle. Halfway, k is 1 * 0.75, so the
        // body is 1.0675 wide and 0.955 high while the opponent narrows to 0.97 and stretches to
        // 1.0225.
        float k = MathF.Sin(t * MathF.PI) * (1f - t * 0.5f);
        if (m_poppedBody is { } body && !body.SceneObject.IsDestroyed)
        {
            body.LocalScale = new Vector3(1f + 0.09f * k, 1f - 0.06f * k, 1f + 0.09f * k);
        }

        if (m_flinched is { } them && !them.SceneObject.IsDestroyed)
        {
            them.LocalScale = new Vector3(1f - 0.04f * k, 1f + 0.03f * k, 1f - 0.04f * k);
        }

        if (m_popTime >= POP_SECONDS)
        {
            RestorePop();
        }
    }

    /// <summary>
    /// Takes a scale of one as the resting size of both transforms. Destroyed ones are skipped, as
    /// an opponent can be removed in mid-pop.
    /// </summary>
    private void RestorePop()
    {
        if (m_poppedBody is { } body && !body.SceneObject.IsDestroyed)
        {
            body.LocalScale = Vector3.One;
        }

        if (m_flinched is { } them && !them.SceneObject.IsDestroyed)
        {
            them.LocalScale = Vector3.One;
        }

        m_poppedBody = null;
        m_flinched = null;
    }

    private void Puff(Vector3 position, Vector3 drift)
    {
        if (m_puffs.Length == 0)
        {
            return;
        }

        int i = m_nextPuff;
        // Slots are used in turn, so when all are in flight the one launched longest ago is cut
        // short and reused.
        m_nextPuff = (m_nextPuff + 1) % m_puffs.Length;
        var puff = m_puffs[i];
        puff.SceneObject.SetActive(true);
        puff.Transform.Position = position + new Vector3(Jitter() * 0.1f, 0f, Jitter() * 0.1f);
        puff.Transform.LocalScale = new Vector3(0.12f, 0.12f, 0.12f);
        m_puffDrift[i] = drift * (0.85f + 0.3f * (Jitter() * 0.5f + 0.5f));
        m_puffAge[i] = 0f;
    }

    private void AnimatePuffs(float dt)
    {
        for (int i = 0; i < m_puffs.Length; i++)
        {
            if (m_puffAge[i] >= PUFF_SECONDS)
            {
                continue;
            }

            float age = MathF.Min(m_puffAge[i] + dt, PUFF_SECONDS);
            m_puffAge[i] = age;
            var puff = m_puffs[i];
            if (age >= PUFF_SECONDS)
            {
                puff.SceneObject.SetActive(false);
                continue;
            }

            float t = age / PUFF_SECONDS;
            // Fast out, slowing down: dust is thrown, then hangs.
            float slow = 1f - t * 0.7f;
            puff.Transform.Position += m_puffDrift[i] * (dt * slow);
            // The square root makes growth quick at first: 0.12 at launch, 0.31 after a quarter of
            // the life, 0.5 at the end.
            float size = 0.12f + 0.38f * MathF.Sqrt(t);
            puff.Transform.LocalScale = new Vector3(size, size * 0.8f, size);
            var c = m_puffColour;
            puff.Material.Color = new Color(c.R, c.G, c.B, c.A * (1f - t) * (1f - t));
        }
    }

    // A tiny xorshift: the look of dust needs no seeded game randomness, and must not draw from it.
    private float Jitter()
    {
        m_seed ^= m_seed << 13;
        m_seed ^= m_seed >> 17;
        m_seed ^= m_seed << 5;
        // The low 16 bits, 0 to 65535, map onto -1 to 1 with both ends included.
        return (m_seed & 0xFFFF) / 32767.5f - 1f;
    }
}
