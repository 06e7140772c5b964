using TBCore.Utils;

/// <summary>How a character looks: colours, proportions, headwear and face. Opponents take theirs from the designers' data.</summary>
public sealed record CharacterLook
{
    public Color Skin { get; init; } = Color.FromHex("#F2C9A0");
    public Color Shirt { get; init; } = Color.FromHex("#3F8CFC");
    public Color Pants { get; init; } = Color.FromHex("#2A5FB8");
    public Color Hair { get; init; } = Color.FromHex("#5A3A22");

    /// <summary>"none", "cap", "headband", "helmet" or "crown".</summary>
    public string Headwear { get; init; } = "none";

    public Color HeadwearColor { get; init; } = Color.White;

    /// <summary>Width of the body, 1 for an ordinary build.</summary>
    public float Build { get; init; } = 1f;

    /// <summary>Overall size, 1 for an ordinary character.</summary>
    public float Height { get; init; } = 1f;

    public float HeadSize { get; init; } = 1f;

    /// <summary>"smile", "grin", "frown" or "determined".</summary>
    public string Face { get; init; } = "smile";

    public bool ShowFace { get; init; } = true;

    private static readonly string[] s_headwear = ["none", "cap", "headband", "helmet", "crown"];
    private static readonly string[] s_faces = ["smile", "grin", "frown", "determined"];

    /// <summary>Reads a look from the "look" object of a data file; unknown headwear or faces are errors naming the field.</summary>
    public static CharacterLook FromFile(DataAssetFile file, string prefix)
    {
        var look = new CharacterLook
        {
            Skin = ColorField(file, prefix + ".skin"),
            Shirt = ColorField(file, prefix + ".shirt"),
            Pants = ColorField(file, prefix + ".pants"),
            Hair = ColorField(file, prefix + ".hair"),
            Headwear = file.GetString(prefix + ".headwear"),
            HeadwearColor = ColorField(file, prefix + ".headwearColor"),
            Build = file.GetFloat(prefix + ".build"),
            Height = file.GetFloat(prefix + ".height"),
            HeadSize = file.GetFloat(prefix + ".headSize", 1f),
            Face = file.GetString(prefix + ".face"),
        };
        if (Array.IndexOf(s_headwear, look.Headwear) < 0)
        {
            throw new DataAssetException($"{file.File}: field \"{prefix}.headwear\" must be one of {string.Join(", ", s_headwear)}, not \"{look.Headwear}\"");
        }

        if (Array.IndexOf(s_faces, look.Face) < 0)
        {
            throw new DataAssetException($"{file.File}: field \"{prefix}.face\" must be one of {string.Join(", ", s_faces)}, not \"{look.Face}\"");
        }

        return look;
    }

    private static Color ColorField(DataAssetFile file, string path)
    {
        string text = file.GetString(path);
        try
        {
            return Color.FromHex(text);
        }
        catch (FormatException e)
        {
            throw new DataAssetException($"{file.File}: field \"{path}\": {e.Message}", e);
        }
    }
}
