/*
 * Checks the cache that keeps label text as UTF-8 bytes between frames. Entries are keyed by label
 * object and line index; Get encodes when the text differs from the stored one, and the frame
 * number passed to it lets Sweep drop entries that have gone idle. The Encodes counter and the
 * identity of the returned arrays show whether work was repeated.
 */
using System.Text;
using PadHop.Desktop.Labels;

namespace PadHop.Desktop.Tests;

public class LabelCacheTests
{
    [Fact]
    public void Unchanged_text_is_encoded_once_and_a_change_encodes_again()
    {
        var cache = new LabelCache();
        var label = new object();
        var first = cache.Get(label, 0, "Level 12", 1);
        for (int frame = 2; frame < 100; frame++)
            Assert.Same(first, cache.Get(label, 0, "Level 12", frame));
        // An equal text in a new string (a label rebuilt with the same words) is not encoded again either.
        Assert.Same(first, cache.Get(label, 0, new string("Level 12".AsSpan()), 100));
        Assert.Equal(1, cache.Encodes);

        var changed = cache.Get(label, 0, "Level 13", 101);
        Assert.Equal(2, cache.Encodes);
        // Nine bytes are eight characters and the terminator. Only these are read, so the array
        // may be longer than the text.
        Assert.Equal("Level 13\0", Encoding.UTF8.GetString(changed, 0, 9));
    }

    [Fact]
    public void Lines_and_labels_are_kept_apart_and_bytes_are_nul_terminated_utf8()
    {
        var cache = new LabelCache();
        object a = new(), b = new();
        var a0 = cache.Get(a, 0, "Connect to internet", 1);
        var a1 = cache.Get(a, 1, " to get more content", 1);
        var b0 = cache.Get(b, 0, "Café × 3", 1);
        Assert.Equal(3, cache.Encodes);
        Assert.NotSame(a0, a1);
        // é and × take two bytes each, so the 8 characters make n = 10 and the terminator sits at
        // index 10.
        int n = Encoding.UTF8.GetByteCount("Café × 3");
        Assert.Equal("Café × 3", Encoding.UTF8.GetString(b0, 0, n));
        Assert.Equal(0, b0[n]);
        Assert.Same(a1, cache.Get(a, 1, " to get more content", 2));
        Assert.Equal(3, cache.Encodes);
    }

    [Fact]
    public void Labels_not_drawn_for_a_while_are_dropped()
    {
        var cache = new LabelCache { IdleFrames = 10 };
        object kept = new(), gone = new();
        cache.Get(kept, 0, "a", 0);
        cache.Get(gone, 0, "b", 0);
        cache.Get(kept, 0, "a", 8);
        // At frame 15 the second label has been idle for 15 frames, over the limit of 10, but the
        // first only for 15 - 8 = 7.
        Assert.Equal(1, cache.Sweep(15));
        Assert.Equal(1, cache.Count);
        cache.Get(gone, 0, "b", 16);          // drawn again: encoded afresh
        Assert.Equal(3, cache.Encodes);
    }
}
