/*
 * Turns an upgrade level into a price, a benefit and their display texts. FromAsset opens the data
 * file and FromFile fills a new object through the setters, then checks both formats before
 * handing it out. GetCost and GetValue each pick the first curve that applies: manual table,
 * exponential, quadratic, then a fixed step per level. The level is not kept here: callers pass it
 * in, and the curves do not apply the cap, so ClampLevel or IsAtLevelCap must be asked separately.
 */
using System.Globalization;
using TBCore.Utils;

namespace TBGameplay;

/// <summary>
/// A designer's upgrade: price and benefit per level, an optional level cap, a display name and formats.
/// Prices and benefits are worked out in 32-bit floats and truncated toward zero, as the designers' tables assume.
/// </summary>
public sealed class UpgradeData
{
    private string m_costFormat = "${0}";
    private string m_benefitFormat = "{0}s";
    private string m_name = "override me";
    private UpgradeCost m_cost = new();
    private UpgradeValue m_value = new();
    private UpgradeLevelCap m_levelCap = new();

    public void SetCostFormatString(string format) => m_costFormat = format;

    public void SetBenefitFormatString(string format) => m_benefitFormat = format;

    public void SetName(string name) => m_name = name;

    public void SetUpgradeCostObject(UpgradeCost cost) => m_cost = cost;

    public void SetUpgradeValueObject(UpgradeValue value) => m_value = value;

    public void SetUpgradeLevelCapObject(UpgradeLevelCap levelCap) => m_levelCap = levelCap;

    public string GetName() => m_name;

    /// <summary>
    /// The order of the tests is the precedence: a non-empty table hides both flags, and
    /// exponential wins when both flags are set.
    /// </summary>
    public long GetCost(int level)
    {
        var cost = m_cost;
        if (cost.manualEntry is { Length: >= 1 } table)
        {
            // Levels past the end reuse the last entry: with three entries, level 7 reads entry 2.
            // Level 0 reads the first entry, and a negative level throws.
            return TruncateToLong(table[Math.Min(level, table.Length - 1)]);
        }

        if (cost.exponential)
        {
            // With initialValue 10 and increaseValue 1.5, level 2 gives 2.25 * 10 = 22.5, so the
            // price is 22.
            return TruncateToLong(MathF.Pow(cost.increaseValue, level) * (float)cost.initialValue);
        }

        if (cost.quadratic)
        {
            float q = TruncateToLong((float)level * level);
            // Truncation comes after the sum: with initialValue 10 and increaseValue 1.5, level 3
            // gives 13.5 + 10 = 23.5, so 23.
            return TruncateToLong(cost.increaseValue * q + cost.initialValue);
        }

        // The fraction of the step is dropped before multiplying: from 100 with increaseValue 2.9,
        // level 3 costs 106, not 108. The product is formed in 64 bits so that it cannot wrap
        // before it is narrowed.
        int step = (int)cost.increaseValue;
        return Saturating.Add(cost.initialValue, Saturating.ToInt((long)level * step));
    }

    /// <summary>
    /// Follows the same precedence as GetCost, but the result stays a float, so fractions in a
    /// table or in initialValue survive.
    /// </summary>
    public float GetValue(int level)
    {
        var value = m_value;
        if (value.manualEntry is { Length: >= 1 } table)
        {
            return table[Math.Min(level, table.Length - 1)];
        }

        if (value.exponential)
        {
            return value.initialValue * MathF.Pow(value.increaseValue, level);
        }

        if (value.quadratic)
        {
            float q = TruncateToLong((float)level * level);
            return value.initialValue + value.increaseValue * q;
        }

        int step = (int)value.increaseValue;
        return value.initialValue + Saturating.ToInt((long)level * step);
    }

    /// <summary>
    /// A level above the cap also counts as at the cap; without a cap the answer is always false.
    /// </summary>
    public bool IsAtLevelCap(int level) => m_levelCap.isCapped && level >= m_levelCap.maxLevel;

    /// <summary>The level within 0 and the cap (when there is one).</summary>
    public int ClampLevel(int level) => Math.Clamp(level, 0, m_levelCap.isCapped ? Math.Max(0, m_levelCap.maxLevel) : int.MaxValue);

    /// <summary>
    /// The number is turned into text by formatOption first, so a numeric format inside the cost
    /// format, such as {0:N0}, has no effect.
    /// </summary>
    public string GetCostFormatted(int level, string formatOption = "#,##0") =>
        string.Format(CultureInfo.CurrentCulture, m_costFormat, GetCost(level).ToString(formatOption, CultureInfo.CurrentCulture));

    public string GetValueFormatted(int level) =>
        string.Format(CultureInfo.CurrentCulture, m_benefitFormat, GetValue(level).ToString("G7", CultureInfo.CurrentCulture));

    /// <summary>Toward zero; beyond the 64-bit range the nearest limit, and not-a-number 0.</summary>
    internal static long TruncateToLong(float value)
    {
        if (float.IsNaN(value))
        {
            return 0;
        }

        // As a float this literal is exactly 2^63, one more than long.MaxValue, so each value that
        // gets past both limits fits the cast below.
        if (value >= 9.223372E18f)
        {
            return long.MaxValue;
        }

        if (value <= -9.223372E18f)
        {
            return long.MinValue;
        }

        return (long)value;
    }

    /// <summary>
    /// Reads an upgrade from a data file: "name", "costFormat", "benefitFormat" (optional, with the defaults above),
    /// "cost" and "value" (each with "exponential", "quadratic", "initialValue", "increaseValue" and an optional
    /// "manualEntry" list) and "levelCap" ("isCapped", "maxLevel").
    /// </summary>
    public static UpgradeData FromAsset(string assetPath) => FromFile(DataAssetFile.Open(assetPath));

    public static UpgradeData FromFile(DataAssetFile file)
    {
        var data = new UpgradeData();
        data.SetName(file.GetString("name"));
        // The new object's own field serves as the fallback, which keeps the default format
        // defined in one place.
        data.SetCostFormatString(file.GetString("costFormat", data.m_costFormat));
        data.SetBenefitFormatString(file.GetString("benefitFormat", data.m_benefitFormat));
        data.SetUpgradeCostObject(new UpgradeCost
        {
            exponential = file.GetBool("cost.exponential"),
            quadratic = file.GetBool("cost.quadratic"),
            initialValue = file.GetLong("cost.initialValue"),
            increaseValue = file.GetFloat("cost.increaseValue"),
            manualEntry = file.GetFloatArrayOrNull("cost.manualEntry"),
        });
        data.SetUpgradeValueObject(new UpgradeValue
        {
            exponential = file.GetBool("value.exponential"),
            quadratic = file.GetBool("value.quadratic"),
            initialValue = file.GetFloat("value.initialValue"),
            increaseValue = file.GetFloat("value.increaseValue"),
            manualEntry = file.GetFloatArrayOrNull("value.manualEntry"),
        });
        data.SetUpgradeLevelCapObject(new UpgradeLevelCap
        {
            isCapped = file.GetBool("levelCap.isCapped"),
            maxLevel = file.GetInt("levelCap.maxLevel"),
        });
        // Checked at load so that a bad format fails here, with the file and field named, and not
        // when a price is first shown. The setters themselves check nothing.
        CheckFormat(file, "costFormat", data.m_costFormat);
        CheckFormat(file, "benefitFormat", data.m_benefitFormat);
        return data;
    }

    private static void CheckFormat(DataAssetFile file, string field, string format)
    {
        try
        {
            // A trial run with one argument: "{1}" or an unclosed brace throws, while a format
            // with no placeholder passes.
            _ = string.Format(CultureInfo.InvariantCulture, format, "1");
        }
        catch (FormatException)
        {
            throw new DataAssetException($"{file.File}: field \"{field}\" is not a valid format (\"{format}\"); use {{0}} for the number");
        }
    }
}
