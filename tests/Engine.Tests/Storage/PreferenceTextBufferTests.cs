using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Storage;

// Keys and texts are encoded into one buffer kept between writes: a long one grows it, and a short
// one after it must not carry the tail of the long one into the file.
public class PreferenceTextBufferTests
{
    [Fact]
    public void Long_and_short_keys_and_texts_written_through_one_buffer_come_back_exactly()
    {
        using var tmp = new TempData();
        string longKey = "Schlüssel-" + new string('é', 300);
        string longText = string.Concat(Enumerable.Repeat("速度 ✓ ", 400));
        using (var p = new SqlitePreferences(tmp.Dir))
        {
            p.SetString(longKey, longText);
            p.SetString("k", "ab");
            p.SetInt(longKey + "n", 42);
            p.SetString("k2", "");
        }
        using var q = new SqlitePreferences(tmp.Dir);
        Assert.Equal(longText, q.GetString(longKey));
        Assert.Equal("ab", q.GetString("k"));
        Assert.Equal(42, q.GetInt(longKey + "n"));
        Assert.True(q.HasKey("k2"));
        Assert.Equal("", q.GetString("k2", "default"));
        Assert.Equal(4, q.Entries().Count);
    }
}
