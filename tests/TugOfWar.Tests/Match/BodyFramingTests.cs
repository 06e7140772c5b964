using Platform.Rendering;
using TBCore;

namespace TugOfWar.Tests.Match;

/// <summary>
/// However big the player's body grows, the rope, both hands on it and the opponent's feet show past it: no
/// line from the camera to them passes through the player's torso or head, and the rope is drawn on screen.
/// </summary>
public sealed class BodyFramingTests : IDisposable
{
    private readonly FrameRecorder m_recorder = new();
    private GameFixture m_game;

    public BodyFramingTests() => m_game = new GameFixture(device: GameIdentity.Headless with { Backend = m_recorder });

    public void Dispose() => m_game.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(30)]
    public void The_rope_the_hands_and_the_opponents_feet_are_not_hidden_behind_the_players_body(int level)
    {
        Tobrin.SetInt(BucketGameplay.PLAYER_LEVEL, level);
        m_game = m_game.Restart();
        m_game.Seconds(1f);
        m_game.TapPlayField();
        m_game.Seconds(0.3f);

        var player = m_game.Player;
        var body = level >= 10 ? player.m_playerLevel3! : level >= 5 ? player.m_playerLevel2! : player.m_playerLevel1!;
        Assert.True(body.ActiveInHierarchy);
        var eye = Camera.Main!.Transform.Position;
        Transform[] occluders = [Part(body, "Body"), Part(body, "Head")];
        bool Hidden(Vector3 point) => occluders.Any(o => Blocks(o, eye, point));

        var failures = new List<string>();
        foreach (string hand in new[] { "Hand L", "Hand R" })
        {
            if (Hidden(Part(body, hand).Position))
            {
                failures.Add($"the player's {hand}");
            }
        }

        var opponent = m_game.Opponent.SceneObject;
        foreach (string shoe in new[] { "Shoe L", "Shoe R" })
        {
            if (Hidden(Part(opponent, shoe).Position))
            {
                failures.Add($"the opponent's {shoe}");
            }
        }

        // The rope from the player's grip to the opponent's: past the hands, none of it behind the body.
        var from = player.m_playerAttachPoint!.Transform.Position;
        var to = m_game.Opponent.m_attachPoint!.Transform.Position;
        for (float t = 0.1f; t <= 1f; t += 0.1f)
        {
            if (Hidden(Vector3.Lerp(from, to, t)))
            {
                failures.Add($"the rope {t:0.0} of the way to the opponent");
            }
        }

        var screen = new Rect(0f, 0f, m_game.Host.Options.ScreenWidth, m_game.Host.Options.ScreenHeight);
        var rope = m_recorder.ScreenBoxOf(SceneObject.Find("Rope")!);
        Assert.True(rope is { } r && r.Width > 0f && screen.Contains(r.Center), $"level {level}: the rope drew nothing on screen");
        Assert.True(failures.Count == 0, $"level {level}, behind the player's body: " + string.Join(", ", failures));
    }

    /// <summary>Whether the segment from eye to point passes through the part, a sphere of the primitives (radius 0.5) in its own space.</summary>
    private static bool Blocks(Transform part, Vector3 eye, Vector3 point)
    {
        var local = part.WorldToLocalMatrix;
        var a = Vector3.Transform(eye, local);
        var b = Vector3.Transform(point, local);
        if (b.Length() <= 0.5f)
        {
            return false;
        }

        var d = b - a;
        float t = Math.Clamp(-Vector3.Dot(a, d) / d.LengthSquared(), 0f, 1f);
        return (a + (d * t)).Length() < 0.5f;
    }

    private static Transform Part(SceneObject root, string name) =>
        Find(root.Transform, name) ?? throw new InvalidOperationException($"{root.Name} has no part '{name}'");

    private static Transform? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name)
        {
            return t;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Find(t.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
