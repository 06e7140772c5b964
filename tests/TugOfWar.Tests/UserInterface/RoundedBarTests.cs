using Platform.UI;
using TBCore;
using TBGameplay;
using TBUserInterface;
using TugOfWar.Tests.Match;

namespace TugOfWar.Tests.UserInterface;

/// <summary>
/// The level bar and the volume sliders are rounded bars filled part of the way: however far they are
/// filled, their ends stay round, not drawn out into a long point.
/// </summary>
public sealed class RoundedBarTests : IDisposable
{
    private readonly GameFixture m_game = new(device: GameIdentity.Headless with { ScreenWidth = 540, ScreenHeight = 963 });

    public void Dispose() => m_game.Dispose();

    [Fact]
    public void Partly_filled_rounded_bars_keep_round_corners()
    {
        m_game.Frames(10);
        SimpleBank.Instance!.AddMoney(1_000);
        var strength = FindInChildren<UpgradeButton>("Canvas").Single(b => b.m_type == ProjectUpgrades.STRENGTH);
        strength.OnPressed();
        strength.OnPressed();
        m_game.Seconds(2f);
        EngineObject.FindObjectOfType<SettingsButton>()!.OnPress();
        m_game.Seconds(1f);

        var bars = FindInChildren<UIImage>("Canvas").Concat(FindInChildren<UIImage>("Pop-up Canvas"))
            .Where(i => i.Type == ImageType.Filled && i.FillMethod == FillMethod.Horizontal && i.Sprite is { Border.X: > 0f })
            .ToList();
        Assert.Contains(bars, b => b.SceneObject.Name == "Fill White" && b.FillAmount is > 0f and < 1f);
        Assert.Contains(bars, b => b.SceneObject.Name == "Fill");
        foreach (var bar in bars.Where(b => b.FillAmount > 0f))
        {
            bar.FillAmount = 0.3f;
            bar.Rebuild();
            // The first cell drawn is the lower left corner: a round one maps as many texels to a unit across as up.
            var v = bar.Mesh.Vertices;
            var texture = bar.Sprite!.Texture;
            float across = (v[3].Uv.X - v[0].Uv.X) * texture.Width / (v[3].Position.X - v[0].Position.X);
            float up = MathF.Abs(v[1].Uv.Y - v[0].Uv.Y) * texture.Height / (v[1].Position.Y - v[0].Position.Y);
            Assert.True(across / up is > 0.67f and < 1.5f, $"{TextLayout.PathOf(bar.Transform)}: its corner is drawn {up / across:0.0} times as wide as high");
        }
    }

    private static List<T> FindInChildren<T>(string canvas)
        where T : Component
    {
        var list = new List<T>();
        SceneObject.Find(canvas)!.GetComponentsInChildren(list);
        return list;
    }
}
