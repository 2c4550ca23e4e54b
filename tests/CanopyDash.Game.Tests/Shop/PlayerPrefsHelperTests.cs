/*
 * Tests how PlayerPrefsHelper turns the character list into Base64 text and back. Valid lists must
 * return with the same fields and order, damaged values must give null with one log line, and
 * absent values null with none. Bytes and Text convert between the stored text and its raw bytes,
 * so a test can change single bytes and hand the result back to the decoder. BadValues builds the
 * damaged cases from the default list, which ties its offsets to the layout of the first record.
 */
using System.Text;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Game.Shop;
using Xunit;

namespace CanopyDash.Game.Tests.Shop;

public class PlayerPrefsHelperTests
{
    private static Log NewLog() => new() { WriteToStandardError = false };

    private static byte[] Bytes(List<ShopWindow.Character> list) => Convert.FromBase64String(PlayerPrefsHelper.ObjectToStr(list));

    private static string Text(byte[] bytes) => Convert.ToBase64String(bytes);

    [Fact]
    public void The_default_list_comes_back_equal_in_order_and_every_field()
    {
        var list = ShopWindow.DefaultCharacters();
        // These six characters take ten bytes in UTF-8, so a length counted in characters would
        // cut the name short.
        list[1].name = "Röbö ✓"; // UTF-8 beyond ASCII
        list[1].cost = int.MaxValue;
        var back = PlayerPrefsHelper.StrToObject(PlayerPrefsHelper.ObjectToStr(list))!;
        Assert.Equal(list.Count, back.Count);
        for (int i = 0; i < list.Count; i++)
        {
            Assert.Equal(list[i].ID, back[i].ID);
            Assert.Equal(list[i].name, back[i].name);
            Assert.Equal(list[i].cost, back[i].cost);
            Assert.Equal(list[i].unlocked, back[i].unlocked);
            Assert.Equal(list[i].selected, back[i].selected);
            Assert.Equal(list[i].meshName, back[i].meshName);
            Assert.Equal(list[i].idleAnimName, back[i].idleAnimName);
        }
    }

    [Fact]
    public void Only_the_written_bytes_are_stored_and_older_zero_tails_are_still_read()
    {
        var list = ShopWindow.DefaultCharacters();
        byte[] bytes = Bytes(list);
        // A final byte that belongs to the last string proves that no padding is written after it.
        Assert.Equal((byte)list[^1].idleAnimName[^1], bytes[^1]); // the last letter of the last idle's name

        // Zeros after the list are accepted, whereas the "garbage after the list" case, whose tail
        // ends in 7, is refused.
        byte[] padded = bytes.Concat(new byte[300]).ToArray();
        var back = PlayerPrefsHelper.StrToObject(Text(padded))!;
        Assert.Equal(list.Select(c => c.ID), back.Select(c => c.ID));
    }

    public static TheoryData<string, string> BadValues()
    {
        var good = Bytes(ShopWindow.DefaultCharacters());
        // Works on a clone so that one case's change doesn't leak into the next.
        byte[] Patch(Action<byte[]> change)
        {
            var copy = (byte[])good.Clone();
            change(copy);
            return copy;
        }
        // Offsets into the first record: magic 0-3, version 4, count 5-6, field count 7, "ID" name 8-10, kind 11, length 12-13.
        var empty = ShopWindow.DefaultCharacters();
        // These four lists are damaged before encoding. ObjectToStr writes them without checking,
        // so it is the reader that must refuse them.
        empty[0].ID = "";
        var nameless = ShopWindow.DefaultCharacters();
        nameless[2].name = "";
        var negative = ShopWindow.DefaultCharacters();
        negative[0].cost = -5;
        var twins = ShopWindow.DefaultCharacters();
        twins[1].ID = "0";
        // The bool case finds its byte by search: the first "u" begins "unlocked", and eight
        // letters plus the kind byte put the value 9 further on. That holds only while no earlier
        // byte equals "u".
        return new TheoryData<string, string>
        {
            { "random letters", "qwertzuiopasdfghjkl" },
            { "not base64 at all", "%%%% not base64 ****" },
            { "some other type", Text(Encoding.UTF8.GetBytes("{\"ID\":\"0\",\"name\":\"Alex\"}")) },
            { "another version", Text(Patch(b => b[4] = 2)) },
            { "an empty list", Text(good.Take(5).Concat(new byte[] { 0, 0 }).ToArray()) },
            { "a huge count", Text(Patch(b => { b[5] = 0xFF; b[6] = 0xFF; })) },
            { "a huge string length", Text(Patch(b => { b[12] = 0xFF; b[13] = 0xFF; })) },
            { "a count beyond the data", Text(Patch(b => b[5] = 4)) },
            { "a renamed field", Text(Patch(b => b[9] = (byte)'X')) },
            { "cut short", Text(good.Take(good.Length - 3).ToArray()) },
            { "garbage after the list", Text(good.Concat(new byte[] { 0, 0, 7 }).ToArray()) },
            { "a missing ID", PlayerPrefsHelper.ObjectToStr(empty) },
            { "a missing name", PlayerPrefsHelper.ObjectToStr(nameless) },
            { "a negative price", PlayerPrefsHelper.ObjectToStr(negative) },
            { "a repeated ID", PlayerPrefsHelper.ObjectToStr(twins) },
            { "a bool that is neither 0 nor 1", Text(Patch(b => b[Array.IndexOf(b, (byte)'u') + 9] = 2)) },
            { "text longer than any list", new string('A', PlayerPrefsHelper.MaxTextLength + 4) },
        };
    }

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_stored_value_that_is_not_a_character_list_gives_none_and_one_log_line(string what, string stored)
    {
        var log = NewLog();
        Assert.Null(PlayerPrefsHelper.StrToObject(stored, log));
        // The label has no part in the test itself; it names the case when the count is wrong.
        Assert.True(log.Recent.Count == 1, $"{what}: {log.Recent.Count} log lines");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_absent_value_gives_none_silently(string? stored)
    {
        // A missing value is normal for a new player and not damage, so nothing may be logged.
        var log = NewLog();
        Assert.Null(PlayerPrefsHelper.StrToObject(stored, log));
        Assert.Empty(log.Recent);
    }
}
