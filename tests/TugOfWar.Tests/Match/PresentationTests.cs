/*
 * Checks the visual side of a match through the state it leaves in textures, transforms and
 * cameras, with no real renderer behind it. The portrait tests read single pixels through Pixel
 * and use Filled to play the part of a rendered picture. The feedback tests tap in a running
 * GameFixture, look a few frames later while an effect is under way, then wait and check that
 * everything is back at rest.
 */
using Platform.Rendering;

namespace TugOfWar.Tests.Match;

/// <summary>What the player sees of the match beyond the numbers: portraits, pull feedback, the camera's buzz.</summary>
public sealed class PresentationTests : IDisposable
{
    private readonly GameFixture m_game = new();

    public void Dispose() => m_game.Dispose();

    private static readonly Color RED = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Pixels are stored row by row at four bytes each, so in a texture 128 wide the pixel (2, 1)
    /// starts at byte (128 + 2) * 4 = 520.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Pixel(Texture2D texture, int x, int y)
    {
        int i = (y * texture.Width + x) * 4;
        return (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2], texture.Pixels[i + 3]);
    }

    private static Texture2D Filled(Color colour)
    {
        var texture = new Texture2D("Picture", Portraits.SIZE, Portraits.SIZE);
        for (int y = 0; y < Portraits.SIZE; y++)
        {
            for (int x = 0; x < Portraits.SIZE; x++)
            {
                texture.SetPixel(x, y, colour);
            }
        }

        return texture;
    }

    [Fact]
    public void Each_opponent_is_asked_to_sit_for_its_portrait_and_the_pictures_replace_the_painted_faces()
    {
        // The sittings wait for the game to be up, then take one opponent a frame, the next one to meet first.
        m_game.Frames(3);
        Assert.Empty(RenderingRoot.Registry.PendingSnapshots);
        var data = OpponentData.Load();
        // Taking one opponent a frame, the sittings need as many frames as there are opponents, on
        // top of the 40 allowed for the game to come up.
        m_game.Frames(40 + data.Opponents.Count);
        var pending = RenderingRoot.Registry.PendingSnapshots.ToList();
        Assert.Equal(data.Opponents.Count, pending.Count);
        var portraits = Portraits.All();
        Assert.Equal(data.Opponents.Count + 1, portraits.Count);
        // The list closes on itself: its extra last entry is the same object as the first, not a
        // copy.
        Assert.Same(portraits[0], portraits[^1]);
        // A new player meets opponent 1 next: its sitter, sixth in the row, came first.
        Assert.Equal(6f, pending[0].Camera.Transform.Parent!.LocalPosition.X, 3);
        // Kept as a list of its own, since the cameras are looked at again after the sittings are
        // over.
        var studio = pending.Select(s => s.Camera).ToList();
        Assert.Equal(data.Opponents.Count, studio.Distinct().Count());
        // They draw only off screen, never over the game.
        Assert.All(studio, c => Assert.False(c.Enabled));
        Assert.Same(Camera.Main, RenderingRoot.Registry.Cameras.Single(c => c.Enabled));

        // Stand in for the renderer: every picture comes back as a red square.
        var painted = Pixel(portraits[3].Texture, Portraits.SIZE / 2, Portraits.SIZE / 2);
        foreach (var snapshot in pending)
        {
            // The pixels have to be in the target before Complete is called, because completing is
            // what turns them into the portrait.
            Filled(RED).Pixels.CopyTo(snapshot.Target.Pixels, 0);
            snapshot.Complete();
        }

        Assert.NotEqual(painted, Pixel(portraits[3].Texture, Portraits.SIZE / 2, Portraits.SIZE / 2));
        Assert.Equal((255, 0, 0, 255), Pixel(portraits[3].Texture, Portraits.SIZE / 2, Portraits.SIZE / 2));
        // The red picture filled the whole square, yet the corner is transparent: the composed
        // portrait is cut to a disc.
        Assert.Equal(0, Pixel(portraits[3].Texture, 0, 0).A);

        // The sitters leave once the last picture is in.
        m_game.Frames(2);
        Assert.All(studio, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void A_clear_picture_leaves_the_shirt_coloured_disc_and_the_wrong_size_is_refused()
    {
        var look = OpponentData.Load().Opponents[0].Look;
        var portrait = new Texture2D("Portrait", Portraits.SIZE, Portraits.SIZE);
        // Nothing is drawn into the "Clear" picture, so what shows at the centre is the disc
        // behind the sitter.
        Portraits.Compose(portrait, look, new Texture2D("Clear", Portraits.SIZE, Portraits.SIZE));
        var (r, g, b, a) = Pixel(portrait, Portraits.SIZE / 2, Portraits.SIZE / 2);
        Assert.Equal(255, a);
        // Paler than the shirt, and of its hue: the red shirt's disc is pinkish.
        Assert.True(r > g && r > b, $"disc colour {r},{g},{b}");
        Assert.Equal(0, Pixel(portrait, 2, 2).A);

        var e = Assert.Throws<ArgumentException>(() => Portraits.Compose(portrait, look, new Texture2D("Small", 64, 64)));
        Assert.Contains("64x64", e.Message);
    }

    [Fact]
    public void A_landed_pull_pops_the_player_and_kicks_up_dust_that_settles_and_a_tired_tap_shows_nothing()
    {
        m_game.Frames(10);
        var feedback = EngineObject.FindObjectOfType<PullFeedback>()!;
        var body = m_game.Player.m_playerLevel1!.Transform;
        Assert.All(feedback.m_puffs, p => Assert.False(p.SceneObject.ActiveSelf));

        m_game.TapPlayField();
        m_game.Frames(3);
        // Three frames after the tap the pop is still under way; the exact scale is left open,
        // only that it differs from rest.
        Assert.NotEqual(Vector3.One, body.LocalScale);
        Assert.True(feedback.m_puffs.Count(p => p.SceneObject.ActiveSelf) >= 3);

        m_game.Seconds(1f);
        Assert.Equal(Vector3.One, body.LocalScale);
        Assert.Equal(Vector3.One, m_game.Opponent.Transform.LocalScale);
        Assert.All(feedback.m_puffs, p => Assert.False(p.SceneObject.ActiveSelf));

        m_game.TapUntil(() => m_game.Player.m_exhausted, "the player to tire");
        // The taps that tired the player raised dust too. It must settle first, or the check below
        // would see old puffs instead of the tired tap's effect.
        m_game.Seconds(1f);
        m_game.TapPlayField();
        m_game.Frames(3);
        // Guards the checks below: a player who had recovered by now would have made an ordinary
        // pull.
        Assert.True(m_game.Player.m_exhausted);
        Assert.All(feedback.m_puffs, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.Equal(Vector3.One, body.LocalScale);
    }

    [Fact]
    public void Tiring_shakes_the_game_cameras_picture_which_settles_back_while_the_camera_stands_still()
    {
        m_game.Frames(10);
        var camera = Camera.Main!;
        var rest = camera.Transform.Position;
        var moved = 0f;
        m_game.TapUntil(() => m_game.Player.m_exhausted, "the player to tire");
        for (int i = 0; i < 6; i++)
        {
            // The largest shift over six frames is kept, because a shake may pass close to zero in
            // any single one.
            moved = MathF.Max(moved, camera.LensShift.Length());
            // The shake goes through LensShift alone, so the camera's position must match exactly
            // in each of these frames.
            Assert.Equal(rest, camera.Transform.Position);
            m_game.Frames(1);
        }

        Assert.True(moved > 0.002f, $"the picture moved {moved}");
        m_game.Seconds(0.5f);
        Assert.Equal(Vector2.Zero, camera.LensShift);
    }
}
