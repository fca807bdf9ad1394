/*
 * Checks how JsonAsset turns the public fields of a DataAsset into JSON and lays JSON back over an
 * existing object. Record mixes the supported kinds of field with members that must be left out,
 * and Numbers holds only primitives, whose text is compared with that of System.Text.Json. ToJson
 * either returns a string or writes through a buffer and writer that the caller keeps. TryApply
 * changes its target in place, or returns false with a message and leaves it untouched.
 */
namespace Tumbleyard.Platform.Tests.IO;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

public class JsonAssetTests
{
    public enum Mode { Off, On }

    [Serializable]
    public struct Range { public float minValue, maxValue; }

    /// <summary>
    /// The defaults and the order of the fields are spelled out in the expected JSON below, and a
    /// fresh Record serves as the unchanged state, so a new field or default means changing that
    /// text too.
    /// </summary>
    sealed class Record : DataAsset
    {
        public bool isUnlocked;
        public int currentHealth = 3;
        public float speed = 1.5f;
        public string? charName = "Rex";
        public Mode mode = Mode.On;
        public Vector3 spawn = new(1f, 2f, 3f);
        public Range range = new() { minValue = 1f, maxValue = 2f };
        public int[] steps = [1, 2];
        public SceneObject? reference = null; // not plain data: never written
        /// <summary>
        /// Public, but the attribute keeps it out of the JSON.
        /// </summary>
        [NonSerialized] public int scratch = 9;
        /// <summary>
        /// Left out because only fields are written, not properties.
        /// </summary>
        public int Property { get; set; } = 4;
    }

    [Fact]
    public void Only_plain_public_fields_are_written_compactly()
    {
        string json = JsonAsset.ToJson(new Record());
        // Fields come in order of declaration, the enum as its number (On is 1) and whole floats
        // without a decimal point.
        Assert.Equal("{\"isUnlocked\":false,\"currentHealth\":3,\"speed\":1.5,\"charName\":\"Rex\",\"mode\":1," +
                     "\"spawn\":{\"X\":1,\"Y\":2,\"Z\":3},\"range\":{\"minValue\":1,\"maxValue\":2},\"steps\":[1,2]}", json);
    }

    sealed class Numbers : DataAsset
    {
        public int whole;
        public float single;
        public bool flag;
    }

    [Fact]
    public void Whole_numbers_floats_and_bools_are_written_as_the_serializer_writes_them_and_read_back()
    {
        // Without named literals the serializer throws on NaN and the infinities; with them it
        // writes strings such as "NaN".
        var options = new System.Text.Json.JsonSerializerOptions
        {
            IncludeFields = true,
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        foreach (var (i, f, b) in new[]
        {
            (0, 0f, false), (int.MinValue, float.NaN, true), (int.MaxValue, float.PositiveInfinity, false), (-7, float.NegativeInfinity, true),
            (1, -0f, false), (42, float.Epsilon, true), (3, float.MaxValue, false), (5, 0.1f, true), (-9, -1.2345678e-7f, false),
        })
        {
            string expected = $"{{\"whole\":{System.Text.Json.JsonSerializer.Serialize(i, options)},\"single\":{System.Text.Json.JsonSerializer.Serialize(f, options)}," +
                              $"\"flag\":{System.Text.Json.JsonSerializer.Serialize(b, options)}}}";
            string json = JsonAsset.ToJson(new Numbers { whole = i, single = f, flag = b });
            Assert.Equal(expected, json);
            var back = new Numbers();
            Assert.True(JsonAsset.TryApply(back, json, out string error), error);
            // Tuple equality uses Equals, by which NaN equals NaN, while == would fail. It also
            // treats -0 and 0 as equal, so the sign of zero is checked only by the text comparison
            // above.
            Assert.Equal((i, f, b), (back.whole, back.single, back.flag));
        }
    }

    [Fact]
    public void Kept_buffers_write_the_same_json_each_time_a_shorter_asset_after_a_longer_one()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using var writer = new System.Text.Json.Utf8JsonWriter(buffer);
        // Much longer than the default record and with characters of several UTF-8 bytes, so stale
        // bytes or a count of characters instead of bytes would show.
        var longer = new Record { charName = "Zoë the ✓ " + new string('x', 300), steps = [.. Enumerable.Range(0, 50)] };
        var shorter = new Record();
        // Each result is decoded before the next call reuses the buffer.
        foreach (var asset in new[] { longer, shorter, longer, shorter })
            Assert.Equal(JsonAsset.ToJson(asset), System.Text.Encoding.UTF8.GetString(JsonAsset.ToJson(asset, buffer, writer)));
    }

    [Fact]
    public void Applying_overwrites_matching_keys_keeps_missing_ones_and_ignores_unknown_ones()
    {
        var a = new Record();
        // An explicit null is a value and clears the string, while the absent speed keeps 1.5 and
        // the unknown coins key is no error.
        Assert.True(JsonAsset.TryApply(a, "{\"currentHealth\":7,\"charName\":null,\"spawn\":{\"X\":4,\"Y\":5,\"Z\":6},\"coins\":99}", out _));
        Assert.Equal(7, a.currentHealth);
        Assert.Null(a.charName);
        Assert.Equal(new Vector3(4f, 5f, 6f), a.spawn);
        Assert.Equal(1.5f, a.speed);
        Assert.Equal(9, a.scratch);

        var b = new Record { currentHealth = 1, isUnlocked = true };
        // Starts from values that differ from those of a, so false and null must be written and
        // applied too, not skipped as defaults.
        Assert.True(JsonAsset.TryApply(b, JsonAsset.ToJson(a), out _));
        Assert.Equal(JsonAsset.ToJson(a), JsonAsset.ToJson(b));
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("12")]
    [InlineData("{\"currentHealth\":")]
    [InlineData("{\"speed\":2,\"currentHealth\":\"many\"}")]
    [InlineData("{\"speed\":2,\"currentHealth\":null}")]
    [InlineData("{\"speed\":2,\"currentHealth\":3.5}")]
    public void AnythingButAWellTypedObjectChangesNothing(string json)
    {
        var a = new Record();
        Assert.False(JsonAsset.TryApply(a, json, out var error));
        Assert.NotEmpty(error);
        // In the last three rows a valid speed of 2 comes before the bad value, yet speed must
        // still be 1.5: nothing is assigned until the whole text has proved good.
        Assert.Equal(JsonAsset.ToJson(new Record()), JsonAsset.ToJson(a));
    }
}
