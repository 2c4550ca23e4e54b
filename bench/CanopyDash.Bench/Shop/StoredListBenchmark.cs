using BenchmarkDotNet.Attributes;
using CanopyDash.Bench.Headless;
using CanopyDash.Game.Shop;

namespace CanopyDash.Bench.Shop;

/// <summary>
/// The stored character list: encoding the default list, decoding it, and rejecting the kinds of bad
/// value the decoder's fuzz test throws at it (random base64, a huge declared length).
/// </summary>
[Config(typeof(HeadlessConfig))]
public class StoredListBenchmark
{
    private List<ShopWindow.Character> list = null!;
    private string good = "", random = "", hugeLength = "";

    [GlobalSetup]
    public void Setup()
    {
        list = ShopWindow.DefaultCharacters();
        good = PlayerPrefsHelper.ObjectToStr(list);
        var bytes = new byte[300];
        new Random(7).NextBytes(bytes);
        random = Convert.ToBase64String(bytes);
        var patched = Convert.FromBase64String(good);
        patched[12] = 0xFF;
        patched[13] = 0xFF;
        hugeLength = Convert.ToBase64String(patched);
    }

    [Benchmark] public string Encode() => PlayerPrefsHelper.ObjectToStr(list);
    [Benchmark] public int Decode() => PlayerPrefsHelper.StrToObject(good)!.Count;
    [Benchmark] public bool RejectRandom() => PlayerPrefsHelper.StrToObject(random) == null;
    [Benchmark] public bool RejectHugeLength() => PlayerPrefsHelper.StrToObject(hugeLength) == null;
}
