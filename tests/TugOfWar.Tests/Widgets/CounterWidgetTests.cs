/*
 * Checks how the coin and resource counters move their shown number towards a new balance.
 * Balances are changed through SimpleBank or ResourcesManager, the widget takes the new value as
 * its target, and host steps carry the shown value there. The economy scope supplies both managers
 * through their static instances, so it has to exist before a test touches them. WidgetKit.Counts
 * drives the host and returns the successive shown values, and an empty result means that nothing
 * moved.
 */
using TBGameplay;
using TugOfWar.Tests.Economy;

namespace TugOfWar.Tests.Widgets;

public sealed class CounterWidgetTests : IDisposable
{
    private readonly EconomyScope m_scope = new();

    public void Dispose() => m_scope.Dispose();

    private static SimpleBank Bank => SimpleBank.Instance!;

    /// <summary>
    /// The balance is set before the widget is made, so the counter starts there instead of
    /// counting up to it. A change made after this method returns is therefore a count from a known
    /// value.
    /// </summary>
    private CoinWidget Coins(long balance, int speed = 4)
    {
        Bank.OverrideMoney(balance);
        var widget = WidgetKit.Make<CoinWidget>(w =>
        {
            w.m_currentMoney = WidgetKit.Text();
            w.m_valueInterpSpeed = speed;
        });
        m_scope.Host.Step(0.05f);
        return widget;
    }

    /// <summary>
    /// A step is the remaining distance divided by the speed, rounded down but at least 1. From 0
    /// to 10 at speed 4: 10/4 gives 2, 8/4 gives 2, 6/4 gives 1, and single units follow. Speed 1
    /// covers the whole distance at once, and the coin counter treats 0 and negative speeds the
    /// same way.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 4, new long[] { 2, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(10, 0, 4, new long[] { 8, 6, 5, 4, 3, 2, 1, 0 })]
    [InlineData(0, 10, 0, new long[] { 10 })]
    [InlineData(0, 10, -3, new long[] { 10 })]
    [InlineData(0, 1000, 1, new long[] { 1000 })]
    public void The_coin_counter_covers_a_part_of_the_distance_per_step(long from, long to, int speed, long[] expected)
    {
        var widget = Coins(from, speed);
        Assert.Equal(from, widget.ShownValue);
        Bank.OverrideMoney(to);
        Assert.Equal(expected, WidgetKit.Counts(m_scope.Host, () => widget.ShownValue));
        // The expected text uses the current culture as the caption does, so the test holds under
        // other regional settings.
        Assert.Equal(to.ToString("n0", System.Globalization.CultureInfo.CurrentCulture), widget.m_currentMoney!.Text);
    }

    [Fact]
    public void A_new_balance_during_a_count_jumps_to_the_old_target_and_counts_on_from_there()
    {
        var widget = Coins(100);
        Bank.AddMoney(100);
        m_scope.Host.Step(0.05f);
        // A quarter of the 100 still to go has been added, so the count is under way when the next
        // deposit arrives.
        Assert.Equal(125, widget.ShownValue);
        Bank.AddMoney(100);
        Assert.Equal(200, widget.ShownValue);
        Assert.Equal("200", widget.m_currentMoney!.Text);
        // The new count runs from 200 to 300, so its first step is again 100/4 = 25. Counts runs
        // on to the end, which is why the next line finds 300.
        Assert.Equal(225, WidgetKit.Counts(m_scope.Host, () => widget.ShownValue)[0]);
        Assert.Equal(300, widget.ShownValue);

        // The same balance again moves nothing.
        Bank.OverrideMoney(300);
        Assert.Empty(WidgetKit.Counts(m_scope.Host, () => widget.ShownValue));
    }

    [Fact]
    public void The_caption_groups_thousands_between_prefix_and_suffix()
    {
        // Fixes the comma as group separator, and has to be in force before the widget writes its
        // caption.
        using var culture = new CultureScope("en-GB");
        Bank.OverrideMoney(1_234_567);
        var widget = WidgetKit.Make<CoinWidget>(w =>
        {
            w.m_currentMoney = WidgetKit.Text();
            w.m_currencyPrefix = "$";
            w.m_currencySuffix = " coins";
        });
        m_scope.Host.Step(0.05f);
        Assert.Equal("$1,234,567 coins", widget.m_currentMoney!.Text);
    }

    [Fact]
    public void A_counter_hidden_and_shown_again_counts_on()
    {
        var widget = Coins(0);
        widget.SceneObject.SetActive(false);
        Bank.OverrideMoney(40);
        // The second change makes the hidden counter jump to the old target, 40. The frames that
        // follow must not move it while it is inactive, yet the new target of 80 must be kept for
        // when it is shown again.
        Bank.OverrideMoney(80);
        m_scope.Host.StepFrames(5, 0.05f);
        Assert.Equal(40, widget.ShownValue);
        widget.SceneObject.SetActive(true);
        m_scope.Host.StepFrames(30, 0.05f);
        Assert.Equal(80, widget.ShownValue);
    }

    [Fact]
    public void A_destroyed_counter_is_no_longer_told()
    {
        var widget = Coins(5);
        EngineObject.Destroy(widget.SceneObject);
        // Destruction is completed by a host step, so the deposit has to come after it. A target
        // still at 5 rather than 10 shows that the bank no longer reaches the widget.
        m_scope.Host.Step(0.05f);
        Bank.AddMoney(5);
        Assert.Equal(5, widget.TargetValue);
    }

    /// <summary>
    /// The id is registered before the widget is made, since the widget throws for an unknown one.
    /// No step follows, which lets a test check the caption as it stands on creation.
    /// </summary>
    private ResourcesWidget Gems(long balance, int speed = 4)
    {
        var resources = ResourcesManager.Instance!;
        resources.RegisterResource("Gems");
        resources.OverrideValue("Gems", balance);
        return WidgetKit.Make<ResourcesWidget>(w =>
        {
            w.m_currentValue = WidgetKit.Text();
            w.m_resource = "Gems";
            w.m_resourceSuffix = " gems";
            w.m_valueInterpSpeed = speed;
        });
    }

    [Fact]
    public void The_resource_counter_shows_its_balance_at_once_and_follows_only_its_own_id()
    {
        var widget = Gems(20);
        Assert.Equal("20 gems", widget.m_currentValue!.Text);
        var resources = ResourcesManager.Instance!;
        resources.OverrideValue("Gold", 900);
        // Differs from the widget's id by case alone, so this pins that ids are matched
        // case-sensitively.
        resources.OverrideValue("gems", 900);
        Assert.Empty(WidgetKit.Counts(m_scope.Host, () => widget.ShownValue));
        resources.Add("Gems", 4);
        Assert.Equal([21L, 22, 23, 24], WidgetKit.Counts(m_scope.Host, () => widget.ShownValue));
        Assert.Equal("24 gems", widget.m_currentValue.Text);
    }

    [Fact]
    public void A_resource_speed_of_0_moves_one_unit_per_step_and_a_negative_one_is_refused()
    {
        // Unlike the coin counter, where speed 0 jumps straight to the target, this one falls back
        // to single units.
        var widget = Gems(0, speed: 0);
        ResourcesManager.Instance!.Add("Gems", 3);
        Assert.Equal([1L, 2, 3], WidgetKit.Counts(m_scope.Host, () => widget.ShownValue));

        // The refusal comes while the widget is being made, and the message must carry both the
        // field and the object name so that the faulty widget can be found.
        var error = Assert.Throws<InvalidOperationException>(() =>
            WidgetKit.Make<ResourcesWidget>(w => { w.m_resource = "Gems"; w.m_valueInterpSpeed = -1; }, name: "Gem Counter"));
        Assert.Contains("m_valueInterpSpeed", error.Message);
        Assert.Contains("Gem Counter", error.Message);
    }

    [Fact]
    public void A_resource_counter_for_an_unregistered_id_fails_naming_it()
    {
        var error = Assert.Throws<KeyNotFoundException>(() =>
            WidgetKit.Make<ResourcesWidget>(w => { w.m_currentValue = WidgetKit.Text(); w.m_resource = "Crystals"; }));
        Assert.Contains("Crystals", error.Message);
    }
}
