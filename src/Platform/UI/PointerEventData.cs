using System.Numerics;

namespace Platform.UI;

/// <summary>What a pointer handler is told. One instance is reused for every event, so keep no reference to it.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is, in screen pixels from the lower-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    public int Button { get; internal set; }

    /// <summary>The topmost graphic under the pointer, if any.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The object that received the press.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The frame the event was delivered in.</summary>
    public int FrameCount { get; internal set; }
}
