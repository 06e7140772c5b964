/*
 * Builds the coin from two concentric cylinders and leaves its motion to CoinEffect; GameContent
 * registers Build under PATH, and GameScene loads it from there.
 */
using Platform.Rendering;

/// <summary>A gold coin with a darker rim that pops out, spins, rises and fades.</summary>
public static class CoinEffectTemplate
{
    public const string PATH = "Prefabs/Effects/Coin";

    public static SceneObject Build()
    {
        var root = new SceneObject("Coin");
        var rim = MeshPart.Create("Rim", root.Transform, Primitives.Cylinder, Color.FromHex("#E09A1A"), Vector3.Zero, new Vector3(0.24f, 0.04f, 0.24f));
        rim.Material.Smoothness = 0.7f;
        // Narrower than the rim but thicker, 0.05 against 0.04, so the face stands proud on both
        // flat sides.
        var face = MeshPart.Create("Face", root.Transform, Primitives.Cylinder, Color.FromHex("#FFC83D"), Vector3.Zero, new Vector3(0.19f, 0.05f, 0.19f));
        face.Material.Smoothness = 0.9f;
        rim.CastShadow = false;
        face.CastShadow = false;
        root.AddComponent<CoinEffect>();
        return root;
    }
}
