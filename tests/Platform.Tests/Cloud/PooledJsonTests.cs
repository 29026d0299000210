/*
 * Checks the UTF-8 JSON that CloudJsonValue and PooledJson leave in Written. The expected text
 * comes from JsonSerializer for update maps, from literals for single values and from
 * Encoding.UTF8 for ready-made text. A using holds each result, so its bytes are compared before
 * it is disposed.
 */
using System.Text;
using System.Text.Json;
using DisasterDash.Platform.Cloud;

namespace DisasterDash.Platform.Tests.Cloud;

public class PooledJsonTests
{
    public static TheoryData<int> Sizes => [0, 1, 40, 400, 5000];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void An_update_map_is_the_json_of_its_paths_in_order_however_long(int paths)
    {
        var update = new Dictionary<string, object?>(StringComparer.Ordinal);
        // Keys carry quotes that need escaping, and values cycle with i % 3: Arabic text at 0, a
        // long at 1 (i = 4 gives 4000), null at 2.
        for (int i = 0; i < paths; i++)
            update[$"/userInfo/u{i}/MapsProgress/Map \"{i}\""] = i % 3 == 0 ? "نص " + i : i % 3 == 1 ? i * 1000L : null;

        using PooledJson json = CloudJsonValue.SerializeMapToPool(update);

        // The same text as the serializer's own, with its escapes.
        Assert.Equal(JsonSerializer.Serialize(update), Encoding.UTF8.GetString(json.Written.Span));
    }

    [Fact]
    public void Writings_one_after_another_on_a_thread_do_not_mix()
    {
        using PooledJson first = CloudJsonValue.SerializeToPool(new Dictionary<string, object?> { ["a"] = new List<object?> { 1, "two", true } });
        using PooledJson second = CloudJsonValue.SerializeToPool(12.5);
        using PooledJson third = CloudJsonValue.SerializeToPool(null);

        // Read only after the other two were written, so a buffer shared between live results
        // would show here.
        Assert.Equal("""{"a":[1,"two",true]}""", Encoding.UTF8.GetString(first.Written.Span));
        Assert.Equal("12.5", Encoding.UTF8.GetString(second.Written.Span));
        Assert.Equal("null", Encoding.UTF8.GetString(third.Written.Span));
    }

    [Fact]
    public void A_value_that_cannot_be_stored_is_refused_and_the_next_writing_starts_clean()
    {
        // JSON has no number form for NaN. Anything left over from this refused map would spoil
        // the exact text compared below.
        Assert.Throws<ArgumentException>(() => CloudJsonValue.SerializeToPool(new Dictionary<string, object?> { ["x"] = double.NaN }));

        using PooledJson next = CloudJsonValue.SerializeToPool(new Dictionary<string, object?> { ["y"] = 1 });
        Assert.Equal("""{"y":1}""", Encoding.UTF8.GetString(next.Written.Span));
    }

    [Theory]
    [InlineData("")]
    [InlineData("""{"name":"Ada","score":0}""")]
    [InlineData("""{"name":"لاعب","score":7}""")]
    public void A_json_text_goes_as_its_utf8(string text)
    {
        using PooledJson json = PooledJson.FromText(text);

        Assert.Equal(Encoding.UTF8.GetBytes(text), json.Written.ToArray());
    }
}
