namespace Platform.Animation;

/// <summary>What a clip's curve drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,

    /// <summary>Local rotation about x, in degrees.</summary>
    LocalRotationX,
    LocalRotationY,
    LocalRotationZ,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,

    /// <summary>The opacity of the object's canvas group.</summary>
    CanvasGroupAlpha,

    /// <summary>Channels of the colour of the object's graphic (an image or a text).</summary>
    GraphicColorR,
    GraphicColorG,
    GraphicColorB,
    GraphicColorA,

    /// <summary>The fill amount of the object's image.</summary>
    ImageFillAmount,

    /// <summary>A named float of the animator, read by components with <see cref="Animator.GetFloat"/>.</summary>
    Float,
}
