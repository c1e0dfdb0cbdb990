using System.Diagnostics;
using System.Text;

namespace EggTumble.Game.Tests.Profile;

/// <summary>The openssl command-line tool, the reference for the stored files' format (AES-256-ECB, base64 on one line).</summary>
internal static class Openssl
{
    /// <summary>The key the game stores its files under unless a setting names another.</summary>
    public const string DefaultKey = "80461827350928174063528190745386";

    /// <summary>The default key as openssl's -K option takes it.</summary>
    public static string DefaultKeyHex => Convert.ToHexString(Encoding.ASCII.GetBytes(DefaultKey));

    public static bool IsInstalled()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("openssl", "version") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Runs openssl with <paramref name="input"/> on its standard input and returns its standard output.</summary>
    public static byte[] Run(string args, byte[] input)
    {
        var psi = new ProcessStartInfo("openssl", args) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        p.StandardInput.BaseStream.Write(input);
        p.StandardInput.Close();
        using var output = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(output);
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "openssl failed: " + err);
        return output.ToArray();
    }

    /// <summary>Encrypts under the default key.</summary>
    public static byte[] Encrypt(byte[] plain) => Run($"enc -e -aes-256-ecb -K {DefaultKeyHex} -a -A", plain);

    /// <summary>Decrypts under the default key.</summary>
    public static byte[] Decrypt(byte[] stored) => Run($"enc -d -aes-256-ecb -K {DefaultKeyHex} -a -A", stored);
}
