/*
 * Checks that TuningAssetLoader turns JSON text into typed assets and refuses bad input with an
 * exception naming the file and the field. Sample and its nested Entry cover the supported kinds
 * of value and supply the validation rules; the tests feed them good text, bad text and a missing
 * path.
 */
using System.Text.Json.Serialization;
using Fathom.Engine.Assets;

namespace Fathom.Engine.Tests.Assets;

public class TuningAssetLoaderTests
{
    public enum Shape { Round, Long }

    public sealed class Sample : ITuningAsset
    {
        public float Speed;
        public int Count;
        public Shape Kind;
        public Color Tint;
        /// <summary>
        /// Private, so it loads only because of JsonInclude; Flag exposes it to the assertion.
        /// </summary>
        [JsonInclude] private bool _flag = false;
        public bool Flag => _flag;
        public List<Entry> Entries = new();

        public void Validate(AssetValidator check)
        {
            check.Require(Speed > 0, nameof(Speed), "must be above 0");
            // The index goes into the prefix, so a negative weight in the second entry is reported
            // as Entries[1].Weight.
            for (var i = 0; i < Entries.Count; i++) check.Nested($"{nameof(Entries)}[{i}]", Entries[i]);
        }
    }

    public sealed class Entry : ITuningAsset
    {
        public float Weight;
        public void Validate(AssetValidator check) => check.Require(Weight >= 0, nameof(Weight), "must not be negative");
    }

    [Fact]
    public void A_good_file_loads_every_kind_of_value()
    {
        // The text also holds a trailing comma and a line comment, so the loader must accept both.
        var s = TuningAssetLoader.Parse<Sample>(
            """
            { "Speed": 2.5, "Count": 3, "Kind": "Long", "Tint": "#FF8000", "_flag": true, "Entries": [ { "Weight": 1 } ], // note
            }
            """, "sample.json");
        Assert.Equal(2.5f, s.Speed);
        Assert.Equal(Shape.Long, s.Kind);
        // Hex FF, 80 and 00 are 255, 128 and 0, each divided by 255.
        Assert.Equal(new Color(1, 128 / 255f, 0), s.Tint);
        Assert.True(s.Flag);
        Assert.Single(s.Entries);
    }

    /// <summary>
    /// Rows cover failed validation, wrong types, an unknown member and broken text. Kind given as
    /// the number 1 is refused although Long has that value, and trouble with no single field to
    /// blame is reported as (document).
    /// </summary>
    [Theory]
    [InlineData("""{ "Speed": 0 }""", "Speed", "must be above 0")]
    [InlineData("""{ "Speed": 1, "Entries": [ { "Weight": 1 }, { "Weight": -2 } ] }""", "Entries[1].Weight", "must not be negative")]
    [InlineData("""{ "Speed": "fast" }""", "Speed", "invalid")]
    [InlineData("""{ "Speed": 1, "Kind": "Square" }""", "Kind", "invalid")]
    [InlineData("""{ "Speed": 1, "Kind": 1 }""", "Kind", "invalid")]
    [InlineData("""{ "Speed": 1, "Tint": "#12" }""", "Tint", "invalid")]
    [InlineData("""{ "Speed": 1, "Entries": null }""", "Entries", "invalid")]
    [InlineData("""{ "Speed": 1, "Sped": 2 }""", "Sped", "invalid")]
    [InlineData("""{ "Speed": 1, """, "(document)", "invalid")]
    [InlineData("null", "(document)", "null")]
    public void A_bad_value_is_refused_naming_the_file_and_field(string json, string field, string problem)
    {
        var e = Assert.Throws<TuningAssetException>(() => TuningAssetLoader.Parse<Sample>(json, "sample.json"));
        Assert.Equal("sample.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
        Assert.Contains("sample.json", e.Message);
    }

    [Fact]
    public void A_missing_file_names_the_file()
    {
        var e = Assert.Throws<TuningAssetException>(() => TuningAssetLoader.Load<Sample>("/nonexistent/dir/Missing.json"));
        // Only the file name is kept, not the directory.
        Assert.Equal("Missing.json", e.File);
    }
}
