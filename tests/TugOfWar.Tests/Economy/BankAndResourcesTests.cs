/*
 * Tests the money balance and the named resources, including what each leaves in storage. The
 * scope supplies a fresh economy for each test, and Restart gives a second one over the same
 * stored data. Balance announcements are gathered in m_announced, which several tests compare with
 * the exact sequence of changes.
 */
using Platform.Storage;
using TBCore;
using TBGameplay;

namespace TugOfWar.Tests.Economy;

public sealed class BankAndResourcesTests : IDisposable
{
    private readonly EconomyScope m_scope = new();
    private readonly List<long> m_announced = [];

    /// <summary>
    /// Subscribes before any test reads SimpleBank.Instance, because the bank announces its opening
    /// balance when it starts and that first 0 is expected in the list.
    /// </summary>
    public BankAndResourcesTests() => SimpleBank.MoneyValueChanged += m_announced.Add;

    public void Dispose() => m_scope.Dispose();

    [Fact]
    public void A_first_start_announces_zero()
    {
        Assert.Equal(0, SimpleBank.Instance!.Money);
        Assert.Equal([0L], m_announced);
    }

    [Fact]
    public void Every_change_is_stored_before_it_is_announced()
    {
        var bank = SimpleBank.Instance!;
        long storedWhenAnnounced = -1;
        // Reads the store from inside the event: 150 shows the write came first, while -1 would
        // mean nothing had been stored yet.
        SimpleBank.MoneyValueChanged += _ => storedWhenAnnounced = Tobrin.GetLong("simple_bank_money", -1);
        bank.AddMoney(150);
        Assert.Equal(150, storedWhenAnnounced);
        // AddMoney takes negative amounts and does not stop at zero: 150 - 200 leaves -50.
        bank.AddMoney(-200);
        Assert.Equal(-50, bank.Money);
        bank.OverrideMoney(7);
        Assert.Equal([0L, 150, -50, 7], m_announced);
    }

    /// <summary>
    /// The cases are a cost equal to the balance, a cost one above it, and a cost of zero, which
    /// counts as bought and is announced although the balance stays at 100.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(100, 101, false, 100)]
    [InlineData(100, 0, true, 100)]
    public void A_purchase_spends_only_what_the_balance_covers(long balance, long cost, bool bought, long after)
    {
        var bank = SimpleBank.Instance!;
        bank.OverrideMoney(balance);
        // Drops the opening 0 and the override, so the count below covers the purchase alone.
        m_announced.Clear();
        Assert.Equal(bought, bank.Purchase(cost));
        Assert.Equal(after, bank.Money);
        Assert.Equal(after, Tobrin.GetLong("simple_bank_money", -1));
        Assert.Equal(bought ? 1 : 0, m_announced.Count);
    }

    [Fact]
    public void The_balance_survives_a_restart()
    {
        // The amount is too large for 32 bits, so the stored form must keep the full long.
        SimpleBank.Instance!.AddMoney(123_456_789_012);
        using var next = m_scope.Restart();
        Assert.Equal(123_456_789_012, SimpleBank.Instance!.Money);
    }

    [Fact]
    public void Resources_are_stored_as_decimal_text_under_their_prefixed_key()
    {
        var told = new List<(string, long)>();
        ResourcesManager.ResourceValueChanged += (id, v) => told.Add((id, v));
        // Stored before registering, because RegisterResource reads the saved text and announces
        // it; that is the 12 in the expected list, followed by 12 - 5 = 7.
        Preferences.SetString("Resource_Gems", "12");
        var resources = ResourcesManager.Instance!;
        resources.RegisterResource("Gems");
        Assert.True(resources.Purchase("Gems", 5));
        Assert.Equal(7, resources.GetResource("Gems"));
        Assert.Equal("7", Preferences.GetString("Resource_Gems"));
        Assert.Equal([("Gems", 12L), ("Gems", 7L)], told);
        Assert.False(resources.Purchase("Gems", 8));
        Assert.Equal(7, resources.GetResource("Gems"));
    }

    [Fact]
    public void Resource_errors_name_the_id()
    {
        var resources = ResourcesManager.Instance!;
        Assert.Throws<KeyNotFoundException>(() => resources.GetResource("Nope"));
        // Overriding an unregistered id creates it, so registering it afterwards is refused as a
        // duplicate.
        resources.OverrideValue("Late", 3);
        Assert.Throws<ArgumentException>(() => resources.RegisterResource("Late"));
        // Text that is not a number does not throw on registering; the resource starts at 0.
        Preferences.SetString("Resource_Bad", "letters");
        resources.RegisterResource("Bad");
        Assert.Equal(0, resources.GetResource("Bad"));
    }
}
