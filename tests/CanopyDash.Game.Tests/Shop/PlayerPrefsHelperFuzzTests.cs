/*
 * Feeds broken shop data to PlayerPrefsHelper.StrToObject to show that damage ends in null or in
 * the stored list, never in an exception or a different list. Mutate derives damaged copies from a
 * valid encoded list, while RandomBytes and RandomText supply input with no valid origin. The
 * first test checks memory use and field limits over many rounds; the second only counts damaged
 * copies that read as something else. The seeds are fixed, so the round named in a failure can be
 * run again.
 */
using System.Text;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Randomness;
using CanopyDash.Game.Shop;
using Xunit;

namespace CanopyDash.Game.Tests.Shop;

/// <summary>
/// Random and mutated stored values: the decoder never throws, never returns a list that breaks the
/// format's limits, and allocates within a bound set by its input. Timings are in the benchmarks.
/// </summary>
public class PlayerPrefsHelperFuzzTests
{
    private const int Rounds = 30000;

    [Fact]
    public void Random_and_mutated_values_never_throw_and_stay_within_bounds()
    {
        var random = new RandomSource(20261223);
        var log = new Log { WriteToStandardError = false };
        string goodText = PlayerPrefsHelper.ObjectToStr(ShopWindow.DefaultCharacters());
        byte[] good = Convert.FromBase64String(goodText);
        long worstAllocation = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // A quarter of the rounds are random bytes in valid Base64, which get past the text
            // decoding, a quarter are random characters and half are damaged copies of a good
            // list.
            string text = (round % 4) switch
            {
                0 => Convert.ToBase64String(RandomBytes(random, random.Range(0, 400))),
                1 => RandomText(random, random.Range(0, 200)),
                _ => Convert.ToBase64String(Mutate(random, good)),
            };
            // The counter covers this thread alone, so tests running in parallel don't disturb it.
            // The longest random input is 399 bytes, or 532 characters, which may cost 65536 + 8 ×
            // 532 = 69792 bytes.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var list = PlayerPrefsHelper.StrToObject(text, log);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            worstAllocation = Math.Max(worstAllocation, allocated - 8L * text.Length);
            // The decode buffer, the strings and the records; never anything a declared length asks for.
            Assert.True(allocated <= 64 * 1024 + 8L * text.Length, $"round {round}: {allocated} bytes for {text.Length} characters");
            // A refusal is a correct result here, so the checks below apply only to what was
            // accepted.
            if (list == null) continue;
            // A damaged value is refused; one that still reads must be the very list that was stored.
            if (round % 4 >= 2) Assert.Equal(goodText, PlayerPrefsHelper.ObjectToStr(list));
            Assert.InRange(list.Count, 1, PlayerPrefsHelper.MaxCharacters);
            Assert.All(list, c =>
            {
                Assert.NotEqual("", c.ID);
                Assert.NotEqual("", c.name);
                Assert.True(c.cost >= 0);
                Assert.True(Encoding.UTF8.GetByteCount(c.meshName) <= PlayerPrefsHelper.MaxStringBytes);
            });
        }
    }

    [Fact]
    public void No_mutation_of_a_stored_list_is_read_as_another_list()
    {
        var random = new RandomSource(18);
        var log = new Log { WriteToStandardError = false };
        var bought = ShopWindow.DefaultCharacters();
        // One more runner is unlocked than in the default list, so damage that lost the purchase
        // would show up as another list.
        bought[1].unlocked = true;
        string goodText = PlayerPrefsHelper.ObjectToStr(bought);
        byte[] good = Convert.FromBase64String(goodText);
        int other = 0;
        for (int round = 0; round < 2000; round++)
        {
            var list = PlayerPrefsHelper.StrToObject(Convert.ToBase64String(Mutate(random, good)), log);
            // Null and an identical list both pass. An identical one can occur because an
            // overwrite may write the value that was already there.
            if (list != null && PlayerPrefsHelper.ObjectToStr(list) != goodText) other++;
        }
        Assert.Equal(0, other);
    }

    private static byte[] RandomBytes(RandomSource random, int length)
    {
        var bytes = new byte[length];
        for (int i = 0; i < length; i++) bytes[i] = (byte)random.Range(0, 256);
        return bytes;
    }

    private static string RandomText(RandomSource random, int length)
    {
        // The percent sign and the accented letter lie outside the Base64 alphabet, so many of
        // these texts fail before any bytes are decoded.
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/=%\u00e9 ";
        var sb = new StringBuilder(length);
        for (int i = 0; i < length; i++) sb.Append(alphabet[random.Range(0, alphabet.Length)]);
        return sb.ToString();
    }

    /// <summary>Flips bits, overwrites, cuts, inserts or duplicates ranges of a valid value.</summary>
    private static byte[] Mutate(RandomSource random, byte[] good)
    {
        // Edits go to a copy, because the caller reuses the good bytes in every round.
        var bytes = new List<byte>(good);
        int edits = random.Range(1, 4);
        // The upper bound of Range is exclusive, so there are one to three edits. An emptied list
        // ends the loop, as it has no position left to pick.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Range(0, bytes.Count);
            switch (random.Range(0, 5))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Range(0, 8)); break;
                case 1: bytes[at] = (byte)random.Range(0, 256); break;
                // The length is capped by what follows the position: 5 bytes from the end, 1 to 5
                // are removed, so the range never runs past the list.
                case 2: bytes.RemoveRange(at, random.Range(1, Math.Min(16, bytes.Count - at) + 1)); break;
                case 3: bytes.InsertRange(at, RandomBytes(random, random.Range(1, 8))); break;
                default:
                    int len = random.Range(1, Math.Min(40, bytes.Count - at) + 1);
                    // GetRange makes a copy first, so the list isn't read while it is being
                    // inserted into itself.
                    bytes.InsertRange(at, bytes.GetRange(at, len));
                    break;
            }
        }
        return bytes.ToArray();
    }
}
