namespace TBGameplay;

/// <summary>Recycles copies of a template: idle copies wait, deactivated, under a default parent; the oldest goes out first.</summary>
public sealed class Pool
{
    private readonly Queue<Component> m_elements;
    private readonly Component m_template;
    private readonly bool m_dynamicSize;
    private readonly Transform? m_defaultParent;

    public Pool(bool dynamicSize, Component template, int initialSize, Transform? defaultParent)
    {
        ArgumentNullException.ThrowIfNull(template);
        m_elements = new Queue<Component>();
        m_dynamicSize = dynamicSize;
        m_template = template;
        m_defaultParent = defaultParent;
        for (int i = 0; i < initialSize; i++)
        {
            Component copy = CreateCopy(false);
            copy.SceneObject.SetActive(false);
            m_elements.Enqueue(copy);
        }
    }

    public int IdleCount => m_elements.Count;

    public T? GetElement<T>()
        where T : Component => GetElement<T>(m_defaultParent, true);

    public T? GetElement<T>(Transform? newParent, bool worldPositionStays)
        where T : Component
    {
        newParent ??= m_defaultParent;
        Component? element = null;
        if (m_elements.Count > 0)
        {
            element = m_elements.Dequeue();
        }
        else if (m_dynamicSize)
        {
            element = CreateCopy(worldPositionStays);
        }

        if (element is null)
        {
            return null;
        }

        if (element is not T typed)
        {
            throw new InvalidOperationException(
                $"Pool of \"{m_template.Name}\" holds {element.GetType().Name} components, not {typeof(T).Name}");
        }

        typed.Transform.SetParent(newParent, worldPositionStays);
        typed.SceneObject.SetActive(true);
        return typed;
    }

    /// <summary>Takes a copy back; nothing checks that it came from this pool or is not already idle.</summary>
    public void ReturnElement(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.Transform.SetParent(m_defaultParent, true);
        m_elements.Enqueue(component);
        component.SceneObject.SetActive(false);
    }

    /// <summary>Destroys the idle copies; those handed out are left alone.</summary>
    public void Clear()
    {
        while (m_elements.Count > 0)
        {
            EngineObject.Destroy(m_elements.Dequeue().SceneObject);
        }
    }

    private Component CreateCopy(bool worldPositionStays)
    {
        Component copy = EngineObject.Instantiate(m_template);
        // Copies carry the template's own name, with no suffix.
        copy.SceneObject.Name = m_template.SceneObject.Name;
        copy.Transform.SetParent(m_defaultParent, worldPositionStays);
        return copy;
    }
}
