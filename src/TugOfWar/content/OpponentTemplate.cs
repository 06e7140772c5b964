/// <summary>One opponent per level: a character in the designers' look with its health, recovery and reward.</summary>
public static class OpponentTemplate
{
    /// <summary>
    /// Pads the index to two digits: 0 gives Opponent00 and 12 gives Opponent12.
    /// </summary>
    public static string PathOf(int index) => $"Prefabs/Opponents/Opponent{index:00}";

    public static void RegisterAll()
    {
        var data = OpponentData.Load();
        for (int i = 0; i < data.Opponents.Count; i++)
        {
            // The lambda may run after the loop has moved on, so it captures this per-iteration
            // local; capturing i instead would leave all the lambdas sharing its final value.
            var entry = data.Opponents[i];
            Resources.RegisterTemplate(PathOf(i), () => Build(entry));
        }
    }

    public static List<Template> All()
    {
        var list = new List<Template>();
        // Stops at the first path that is not registered, so the indices must run from 0 without a
        // gap or the later opponents are lost.
        for (int i = 0; Resources.Exists(PathOf(i)); i++)
        {
            list.Add(Resources.LoadTemplate(PathOf(i)));
        }

        return list;
    }

    public static SceneObject Build(OpponentData.Entry entry)
    {
        var root = CharacterBuilder.Build(entry.Name, entry.Look);
        // Opponents face the player, across the field.
        root.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        var opponent = root.AddComponent<Opponent>();
        opponent.m_maxHealth = entry.MaxHealth;
        opponent.m_healthRegen = entry.HealthRegen;
        opponent.m_rewardAmount = entry.Reward;
        opponent.m_rotate180 = entry.Rotate180;
        opponent.m_animator = root.GetComponent<Platform.Animation.Animator>();
        // The grip is looked up on the finished root, so the character has to be built first.
        opponent.m_attachPoint = CharacterBuilder.Grip(root);
        return root;
    }
}
