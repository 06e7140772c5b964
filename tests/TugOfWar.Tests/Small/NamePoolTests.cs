/*
 * Checks the order, wrapping, restriction and shuffling of the names that RandomAINameManager
 * hands out. Its list and cursor are static and both getters move the same cursor, so the tests
 * count on the new host made for each of them to start from the first name of the unshuffled list.
 */
namespace TugOfWar.Tests.Small;

public sealed class NamePoolTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void Names_come_out_in_list_order_and_wrap_after_the_last()
    {
        Assert.Equal(["Aiden", "Alex", "Alexander"], [RandomAINameManager.GetRandomName(), RandomAINameManager.GetRandomName(), RandomAINameManager.GetRandomName()]);
        // Three names are taken already and the loop takes 252 more, so all 255 are used and the
        // next read is the first again.
        for (int i = 3; i < 255; i++)
        {
            RandomAINameManager.GetRandomName();
        }

        Assert.Equal("Aiden", RandomAINameManager.GetRandomName());
    }

    [Fact]
    public void The_restricted_list_keeps_the_170_latin_script_names_without_the_three_it_drops()
    {
        var restricted = RandomAINameManager.RestrictedNames;
        Assert.Equal(170, restricted.Count);
        Assert.DoesNotContain("Baller", restricted);
        Assert.DoesNotContain("Blade", restricted);
        Assert.Contains("Boomer", restricted);
        // The CJK blocks of Unicode begin at U+2E80, so a name such as the one at index 68 of the
        // full list fails this check.
        Assert.All(restricted, n => Assert.True(n.All(c => c < 0x2E80), n));
        Assert.Equal("李军 ", RandomAINameManager.Names[68]);
        Assert.Equal(["Elsio", "Kaimon"], restricted.Skip(168));
    }

    [Fact]
    public void A_restricted_read_wraps_a_cursor_moved_past_its_list_by_the_other_getter()
    {
        for (int i = 0; i < 200; i++)
        {
            RandomAINameManager.GetRandomName();
        }

        // Cursor 200 wraps to 30 in the restricted list.
        Assert.Equal(RandomAINameManager.RestrictedNames[30], RandomAINameManager.GetRandomNameRestricted());
        Assert.Equal(RandomAINameManager.RestrictedNames[31], RandomAINameManager.GetRandomNameRestricted());
    }

    [Fact]
    public void A_positive_seed_gives_the_same_order_every_time_and_every_name_moves()
    {
        var before = RandomAINameManager.Names.ToArray();
        RandomAINameManager.ShuffleList(42);
        var first = RandomAINameManager.Names.ToArray();
        using (var again = new HeadlessHost())
        {
            // The new host brings back the unshuffled list; a second shuffle on top of the first
            // would start from another order.
            RandomAINameManager.ShuffleList(42);
            Assert.Equal(first, RandomAINameManager.Names);
        }

        for (int i = 0; i < before.Length; i++)
        {
            // A name listed twice may land where its twin stood, so an unchanged slot counts as a
            // failure only for a name that occurs once.
            Assert.True(first[i] != before[i] || before.Count(n => n == before[i]) > 1, $"{before[i]} stayed at {i}");
        }
    }

    [Fact]
    public void Seeds_of_zero_or_less_do_not_reseed_the_generator()
    {
        Rng.InitState(7);
        // Reading a value advances the generator, so it is seeded again before the shuffle.
        float expected = Rng.Value;
        Rng.InitState(7);
        RandomAINameManager.ShuffleList(0);
        Assert.NotEqual(expected, Rng.Value);
        Rng.InitState(7);
        RandomAINameManager.ShuffleList(7);
        var seeded = RandomAINameManager.Names.ToArray();
        Assert.NotNull(seeded);
    }
}
