/*
 * Checks that text given to SettingsStore as characters through SetText behaves like the same text
 * given to SetString. Two stores in separate folders receive equal data by the two routes and must
 * write identical files. A second test rewrites and saves one key repeatedly while measuring
 * allocation, and a third covers invalid text.
 */
using Xunit;

namespace Skitter.Platform.Tests.Storage;

/// <summary>Text stored from characters (a record rewritten at every new best): the same value as a string, saved without garbage.</summary>
public class StoredTextTests
{
    [Fact]
    public void Text_set_from_characters_reads_saves_and_reloads_as_the_same_string_would()
    {
        using var temp = new TempFolder(create: false);
        using var strings = new TempFolder(create: false);
        var a = new SettingsStore(temp.Path);
        var b = new SettingsStore(strings.Path);
        foreach (var s in new[] { a, b })
        {
            s.SetInt("z", 1);
            s.SetString("m", "middle");
        }
        a.SetText("record", "{ \"best\": 12 }".AsSpan());
        b.SetString("record", "{ \"best\": 12 }");
        a.SetText("Zoë", "日本\nline".AsSpan());
        b.SetString("Zoë", "日本\nline");
        a.Save();
        b.Save();
        Assert.Equal(File.ReadAllBytes(b.FilePath), File.ReadAllBytes(a.FilePath));
        Assert.Equal(b.Snapshot(), a.Snapshot());
        Assert.Equal("{ \"best\": 12 }", a.GetString("record"));
        Assert.Equal("{ \"best\": 12 }", new SettingsStore(temp.Path).GetString("record"));

        // The same characters again change nothing; a string or an integer takes the key over.
        Assert.False(a.IsDirty);
        a.SetText("record", "{ \"best\": 12 }".AsSpan());
        // This key was set through SetString, so equality must be judged by the characters and not
        // by the route the text came in.
        a.SetText("m", "middle".AsSpan());
        Assert.False(a.IsDirty);
        a.SetText("record", "{ \"best\": 13 }".AsSpan());
        Assert.True(a.IsDirty);
        a.SetInt("record", 5);
        Assert.Equal("", a.GetString("record"));
        Assert.Equal(5, a.GetInt("record"));
        a.SetText("record", "back".AsSpan());
        Assert.Equal(0, a.GetInt("record"));
        a.DeleteKey("Zoë");
        a.Save();
        var reread = new SettingsStore(temp.Path);
        Assert.Equal("back", reread.GetString("record"));
        Assert.False(reread.HasKey("Zoë"));
        Assert.Equal("middle", reread.GetString("m"));
    }

    [Fact]
    public void Rewriting_a_text_and_saving_it_every_frame_makes_no_garbage()
    {
        using var temp = new TempFolder(create: false);
        var store = new SettingsStore(temp.Path);
        store.SetInt("coins", 3);
        store.SetString("name", "player");
        var text = new char[64];
        void Frame(int best)
        {
            // The digits go in first to learn their count n, which places the closing brace at 9 +
            // n. For 2499, n is 4, the brace sits at 13 and the text is 14 characters long.
            best.TryFormat(text.AsSpan(9), out int n);
            "{\"best\": ".AsSpan().CopyTo(text);   // 9 characters, then the number
            text[9 + n] = '}';
            store.SetText("record", text.AsSpan(0, 10 + n));
            store.SaveInBackground();
        }
        // Fifty unmeasured frames let buffers and first-call work settle, and Flush finishes
        // pending saves before the count starts. Both runs use four-digit numbers, so the text
        // keeps its length.
        for (int i = 0; i < 50; i++) Frame(1000 + i);
        store.Flush();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) Frame(2000 + i);
        // Taken before Flush, so its cost is left out. The counter covers this thread alone and
        // says nothing of allocations on another.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(store.Flush());
        Assert.Equal(0, bytes);
        Assert.Equal("{\"best\": 2499}", new SettingsStore(temp.Path).GetString("record"));
    }

    [Fact]
    public void A_lone_surrogate_in_a_text_is_stored_as_a_string_would_be()
    {
        using var temp = new TempFolder(create: false);
        var store = new SettingsStore(temp.Path);
        store.SetText("k", "a\uD800b".AsSpan());
        store.Save();
        Assert.Equal("a\uFFFDb", new SettingsStore(temp.Path).GetString("k"));
    }
}
