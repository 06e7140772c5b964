using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class IdleResourcesTests
{
    [Fact]
    public void Resources_unused_for_longer_than_the_limit_are_let_go_once_and_used_ones_stay()
    {
        var use = new IdleResources<int>(10);
        var released = new List<int>();
        use.Use(1);
        use.Use(2);
        for (int frame = 0; frame < 40; frame++)
        {
            use.Use(1);
            if (frame == 25)
            {
                use.Use(3);
            }

            released.AddRange(use.EndFrame().ToArray());
        }

        // 2 was last used in frame 0 and goes at the check of frame 20; 3 (frame 25) at that of frame 40.
        Assert.Equal([2, 3], released);
        Assert.Equal(1, use.Count);
    }
}
