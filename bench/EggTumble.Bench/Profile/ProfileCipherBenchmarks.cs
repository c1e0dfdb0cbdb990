using System.Text;
using BenchmarkDotNet.Attributes;
using EggTumble.Engine;
using EggTumble.Game;

namespace EggTumble.Bench.Profile;

/// <summary>
/// The profile cipher on a 4 KB user document: encrypt (UTF-8, AES-256-ECB, Base64) and decrypt
/// back, as every save and every start-up does. Budget: 50 µs for the round trip.
/// </summary>
[MemoryDiagnoser]
public class ProfileCipherBenchmarks
{
    private string document = "";

    [GlobalSetup]
    public void Setup()
    {
        Settings.Reload();
        Log.ToStandardError = false;
        var text = new StringBuilder("<UserData>\n  <CoinValue value=\"1050\" />\n  <UserLevel value=\"12\" />\n");
        for (int i = 1; text.Length < 4096 - 80; i++)
            text.Append($"  <Power id=\"{i}\" value=\"{i % 7}\" Desc=\"Power {i}\" PowerValue=\"{100 + i}\" />\n");
        text.Append("</UserData>");
        document = text.ToString().PadRight(4096);
        if (DataEncryptor.Decrypt(DataEncryptor.Encrypt(document)) != document)
            throw new InvalidOperationException("the cipher does not give the document back");
    }

    [Benchmark]
    public int ProfileEncryptDecryptRoundTrip4KB() => DataEncryptor.Decrypt(DataEncryptor.Encrypt(document)).Length;
}
