namespace Platform;

/// <summary>Where in the frame an engine system runs.</summary>
public enum EngineStage
{
    /// <summary>After input is taken, before Start and Update: UI event delivery.</summary>
    UiEvents,

    /// <summary>Inside every fixed step, after FixedUpdate: physics, rope, trigger contacts.</summary>
    FixedStep,

    /// <summary>After the fixed steps, before LateUpdate: animators.</summary>
    Animation,

    /// <summary>After LateUpdate and the end-of-frame destruction: audio mixing, layout for drawing.</summary>
    EndOfFrame,
}

/// <summary>A piece of the engine that runs at one stage of every frame (UI events, physics, animation, audio).</summary>
public interface IEngineSystem
{
    EngineStage Stage { get; }

    /// <summary>Lower runs first within a stage.</summary>
    int Order { get; }

    /// <param name="deltaTime">Game seconds of the frame, or of the fixed step in <see cref="EngineStage.FixedStep"/>.</param>
    void Run(float deltaTime);
}
