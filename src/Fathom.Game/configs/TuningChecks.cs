/*
 * Extends AssetValidator with the range, enum and list rules that the tuning classes call from
 * their Validate methods. Each helper turns its rule into a Require call with the field name and
 * message, except that list entries go to Nested and so run their own Validate.
 */
using Fathom.Engine.Assets;

namespace Fathom.Game.Configs;

/// <summary>Checks shared by the tuning records: values that would hang or crash the game are refused.</summary>
internal static class TuningChecks
{
    public static void Finite(this AssetValidator check, float value, string field) =>
        check.Require(float.IsFinite(value), field, "must be a finite number");

    /// <summary>
    /// The finite test matters because positive infinity would pass the comparison with 0.
    /// </summary>
    public static void AtLeastZero(this AssetValidator check, float value, string field) =>
        check.Require(float.IsFinite(value) && value >= 0f, field, "must be 0 or more");

    public static void AboveZero(this AssetValidator check, float value, string field) =>
        check.Require(float.IsFinite(value) && value > 0f, field, "must be above 0");

    public static void Ordered(this AssetValidator check, FloatRange range, string field)
    {
        check.Require(float.IsFinite(range.min) && float.IsFinite(range.max), field, "must hold finite numbers");
        // Equal bounds pass: (2, 2) is accepted, (3, 2) refused. Comparisons with NaN are false,
        // so only the check above catches NaN.
        check.Require(!(range.min > range.max), field, $"must have min ({range.min}) no greater than max ({range.max})");
    }

    public static void Known<TEnum>(this AssetValidator check, TEnum value, string field) where TEnum : struct, Enum =>
        check.Require(Enum.IsDefined(value), field, $"is not a known {typeof(TEnum).Name}");

    /// <summary>Each entry of a list checked under "List[i]".</summary>
    public static void Each<T>(this AssetValidator check, IReadOnlyList<T?>? list, string field) where T : class, ITuningAsset
    {
        // Returns before Count is read on null; an empty list passes.
        if (list is null) { check.Require(false, field, "is missing"); return; }
        for (var i = 0; i < list.Count; i++) check.Nested($"{field}[{i}]", list[i]);
    }
}
