/*
 * Exercises the upgrade button against a real bank, upgrade manager and saved values, from its
 * first display to its level cap. Each test starts with a fresh EconomyScope and a registered
 * strength upgrade, then calls Button to set the balance and build a wired widget. It presses the
 * button or changes the bank, steps the host so that the widget and its animator can catch up, and
 * reads captions, state, balance and stored values. Prices follow the level, so the expected
 * balances come from the costs set in Data.
 */
using Platform.UI;
using TBCore;
using TBCore.UI;
using TBGameplay;
using TugOfWar.Tests.Economy;

namespace TugOfWar.Tests.Widgets;

public sealed class UpgradeButtonTests : IDisposable
{
    private const string STRENGTH = "strength";

    private readonly EconomyScope m_scope = new();

    /// <summary>
    /// The scope is a field initialiser and so exists before this body runs, which is what lets the
    /// manager instance be used here.
    /// </summary>
    public UpgradeButtonTests() => UpgradeManager.Instance!.Register(STRENGTH, Data("Strength"));

    // Level 0 costs 100, level 1 costs 150; level 2 is the cap.
    private static UpgradeData Data(string name)
    {
        // The cost grows by 50 a level from 100. The benefit starts at 1, which the button shows
        // as "1s".
        var data = new UpgradeData();
        data.SetName(name);
        data.SetUpgradeCostObject(new UpgradeCost { initialValue = 100, increaseValue = 50f });
        data.SetUpgradeValueObject(new UpgradeValue { initialValue = 1f, increaseValue = 1f });
        data.SetUpgradeLevelCapObject(new UpgradeLevelCap { isCapped = true, maxLevel = 2 });
        return data;
    }

    public void Dispose() => m_scope.Dispose();

    private static SimpleBank Bank => SimpleBank.Instance!;

    private UpgradeButton Button(long balance, bool withOptionalParts = true, string type = STRENGTH)
    {
        Bank.OverrideMoney(balance);
        var obj = SceneObject.CreateUI("Upgrade");
        // The object stays inactive while its parts are added and the fields filled in, so that
        // the widget first becomes active fully wired and with the balance already set.
        obj.SetActive(false);
        obj.AddComponent<UIImage>();
        var button = obj.AddComponent<Button>();
        UIAnimator? uiAnimator = null;
        SceneObject? arrow = null;
        if (withOptionalParts)
        {
            Ui.Animator(obj,
                (UpgradeButton.ANIM_DEFAULT, Ui.Hold(UpgradeButton.ANIM_DEFAULT), true),
                (UpgradeButton.ANIM_DISABLED, Ui.Hold(UpgradeButton.ANIM_DISABLED), true),
                (UpgradeButton.ANIM_PRESS, Ui.Hold(UpgradeButton.ANIM_PRESS), false),
                (UpgradeButton.ANIM_MAX, Ui.Hold(UpgradeButton.ANIM_MAX), true));
            uiAnimator = Ui.UIAnimator(obj, UpgradeButton.ANIM_DEFAULT, UpgradeButton.ANIM_DISABLED, UpgradeButton.ANIM_PRESS, UpgradeButton.ANIM_MAX);
            arrow = new SceneObject("Arrow");
        }

        var upgrade = obj.AddComponent<UpgradeButton>();
        upgrade.m_type = type;
        upgrade.m_level = WidgetKit.Text();
        upgrade.m_cost = WidgetKit.Text();
        upgrade.m_name = WidgetKit.Text();
        upgrade.m_value = withOptionalParts ? WidgetKit.Text() : null;
        upgrade.m_button = button;
        upgrade.m_uiAnimator = uiAnimator;
        upgrade.m_FTUEUpgradeArrow = arrow;
        obj.SetActive(true);
        m_scope.Host.Step();
        return upgrade;
    }

    private static string State(UpgradeButton button)
    {
        var info = button.m_uiAnimator!.GetAnimator()!.GetCurrentAnimatorStateInfo(0);
        string[] states = [UpgradeButton.ANIM_DEFAULT, UpgradeButton.ANIM_DISABLED, UpgradeButton.ANIM_PRESS, UpgradeButton.ANIM_MAX];
        // Single throws unless exactly one name matches, so an unknown state fails the test as
        // well. It needs the animator, so it cannot be used on a button built without optional
        // parts.
        return states.Single(info.IsName);
    }

    /// <summary>
    /// The price is 100. A balance of 99 disables the button, 100 is enough to buy but leaves the
    /// arrow hidden, and only 101 shows the arrow too.
    /// </summary>
    [Theory]
    [InlineData(100, true, UpgradeButton.ANIM_DEFAULT, false)]
    [InlineData(99, false, UpgradeButton.ANIM_DISABLED, false)]
    [InlineData(101, true, UpgradeButton.ANIM_DEFAULT, true)]
    public void The_balance_against_the_price_decides_state_and_arrow(long balance, bool interactable, string state, bool arrow)
    {
        var button = Button(balance);
        m_scope.Host.Step();
        Assert.Equal(interactable, button.m_button!.Interactable);
        Assert.Equal(state, State(button));
        Assert.Equal(arrow, button.m_FTUEUpgradeArrow!.ActiveSelf);
        Assert.Equal("$100", button.m_cost!.Text);
        // The caption counts from one while the stored level counts from zero, so level 0 reads
        // "Level 1".
        Assert.Equal("Level 1", button.m_level!.Text);
        Assert.Equal("Strength", button.m_name!.Text);
        Assert.Equal("1s", button.m_value!.Text);
    }

    [Fact]
    public void A_bank_change_that_reaches_the_price_makes_the_button_usable()
    {
        var button = Button(99);
        // 99 + 1 reaches the price exactly. Nothing touches the button itself, so it has to pick
        // up the change from the bank.
        Bank.AddMoney(1);
        m_scope.Host.Step();
        Assert.True(button.m_button!.Interactable);
        Assert.Equal(UpgradeButton.ANIM_DEFAULT, State(button));
    }

    [Fact]
    public void Buying_to_the_cap_stores_each_level_and_then_takes_no_more_money()
    {
        var button = Button(1000);
        button.OnPressed();
        m_scope.Host.Step();
        Assert.Equal(UpgradeButton.ANIM_PRESS, State(button));
        // The press state gives way to the default one within 0.3 seconds, because 900 still
        // covers the next price of 150.
        m_scope.Host.StepSeconds(0.3f);
        Assert.Equal(UpgradeButton.ANIM_DEFAULT, State(button));
        Assert.Equal(900, Bank.Money);
        Assert.Equal("$150", button.m_cost!.Text);

        button.OnPressed();
        m_scope.Host.Step();
        Assert.Equal(750, Bank.Money);
        // 900 - 150 leaves 750, and the second purchase stores level 2, the cap. The button then
        // shows the max state after a single step, not the press state seen after the first
        // purchase.
        Assert.Equal(2, Tobrin.GetInt("upgrade_manager_upgrade", 0, STRENGTH));
        Assert.Equal("Level 3", button.m_level!.Text);
        Assert.Equal("MAX", button.m_cost.Text);
        Assert.Equal(UpgradeButton.ANIM_MAX, State(button));
        Assert.False(button.m_button!.Interactable);

        button.OnPressed();
        // The extra coin makes the bank change while the upgrade is capped. A balance of 751 shows
        // that the third press took nothing, and the button must stay disabled even though money
        // came in.
        Bank.AddMoney(1);
        m_scope.Host.StepSeconds(0.3f);
        Assert.Equal(751, Bank.Money);
        Assert.Equal(2, UpgradeManager.Instance!.GetLevel(STRENGTH));
        Assert.False(button.m_button.Interactable);
    }

    [Fact]
    public void A_level_stored_at_the_cap_shows_max_and_no_price_from_the_start()
    {
        // The level is saved before the type is registered, so it is already there when the
        // manager takes the upgrade on. A separate type is used because the constructor has
        // already registered strength.
        Tobrin.SetInt("upgrade_manager_upgrade", 2, "stamina");
        UpgradeManager.Instance!.Register("stamina", Data("Stamina"));
        // With a million in the bank, a lack of money cannot be why the button is disabled; only
        // the cap can.
        var button = Button(1_000_000, type: "stamina");
        Assert.Equal("MAX", button.m_cost!.Text);
        Assert.Equal("Level 3", button.m_level!.Text);
        Assert.Equal(UpgradeButton.ANIM_MAX, State(button));
        Assert.False(button.m_button!.Interactable);
    }

    [Fact]
    public void The_first_purchase_hides_the_arrow_for_good()
    {
        var button = Button(1000);
        Assert.True(button.m_FTUEUpgradeArrow!.ActiveSelf);
        button.OnPressed();
        // No step runs after the press, so both values must be written during OnPressed itself.
        // The default of -1 tells a stored 0 from nothing stored.
        Assert.True(Tobrin.GetBool("upgrade_purchased", false, STRENGTH));
        Assert.Equal(0, Tobrin.GetInt("upgrade_unafford_cost", -1, STRENGTH));
        // The balance becomes 5900, far above the next price of 150, which would show the arrow
        // had nothing been bought yet.
        Bank.AddMoney(5000);
        Assert.False(button.m_FTUEUpgradeArrow.ActiveSelf);
    }

    [Fact]
    public void A_button_without_benefit_caption_arrow_or_animator_still_buys()
    {
        var button = Button(120, withOptionalParts: false);
        Assert.True(button.m_button!.Interactable);
        button.OnPressed();
        m_scope.Host.Step();
        // 120 - 100 leaves 20, short of the next price of 150, so the button ends up disabled by
        // price and not by the cap.
        Assert.Equal(20, Bank.Money);
        Assert.Equal("Level 2", button.m_level!.Text);
        Assert.False(button.m_button.Interactable);
    }
}
