/*
 * Checks the building blocks of the partner ping without booting the game: encryption of the
 * advertising id, the PEM form of the public keys, hex to Base64 conversion and the stored
 * installation id. The key tests start a local server for its key pair: the game's code encrypts
 * with the public half and the server decrypts with the private one. The installation test runs
 * engines one after another on a single data folder, so an id that carries over has come from
 * disk.
 */
using System.Security.Cryptography;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Services.Partner;
using MarbleTubes.TestSupport;
using MarbleTubes.Tools.Partner;
namespace MarbleTubes.Game.Tests.Services.Partner;

/// <summary>The ping's cryptography, the shipped demo key, and the installation's identifier.</summary>
public sealed class PartnerKeyTests
{
    [Fact]
    public void Encryption_gives_344_characters_different_each_time_that_the_key_owner_turns_back_into_the_text()
    {
        using var server = new PartnerServer();
        var a = ManagerParvio.RsaEncryptWithPublic("ad-id-1234", server.PublicKeyPem);
        var b = ManagerParvio.RsaEncryptWithPublic("ad-id-1234", server.PublicKeyPem);
        // A 2048-bit key encrypts to 256 bytes, and Base64 writes 4 characters for each group of
        // up to 3 bytes: 86 groups, 344 characters.
        Assert.Equal((344, 344), (a.Length, b.Length));
        Assert.NotEqual(a, b); // random padding
        Assert.Equal(("ad-id-1234", "ad-id-1234"), (server.Decrypt(a).Id, server.Decrypt(b).Id));
        Assert.NotEqual("secret", server.Decrypt(ManagerParvio.RsaEncryptWithPublic("secret", PartnerServerKey())).Id); // another key's text does not open
    }

    [Fact]
    public void The_shipped_demo_key_and_the_servers_key_have_the_partners_form()
    {
        using var server = new PartnerServer();
        var shipped = SettingsFile.Load(Path.Combine(AppContext.BaseDirectory, "content", SettingsFile.ShippedName), null).Values().partnerPublicKey;
        foreach (var pem in new[] { shipped, server.PublicKeyPem })
        {
            Assert.Equal(432, pem.Length);
            var lines = pem.Split("\r\n");
            // Five lines of 64 and one of 40 hold 360 Base64 characters; the two marker lines
            // bring that to 418, and the seven CRLF pairs between the eight lines to 432.
            Assert.Equal([30, 64, 64, 64, 64, 64, 40, 28], lines.Select(l => l.Length));
            Assert.Equal(("-----BEGIN RSA PUBLIC KEY-----", "-----END RSA PUBLIC KEY-----"), (lines[0], lines[^1]));
            using var rsa = RSA.Create();
            rsa.ImportFromPem(pem);
            var p = rsa.ExportParameters(false);
            Assert.Equal((2048, "010001"), (rsa.KeySize, Convert.ToHexString(p.Exponent!)));
        }
    }

    /// <summary>
    /// The first row is the three bytes 0A, FF and 10; in "ABC" only AB makes a whole byte, hence
    /// the padded "qw==".
    /// </summary>
    [Theory]
    [InlineData("0A:ff:10", "Cv8Q")]
    [InlineData("ABC", "qw==")] // an odd last digit is ignored
    [InlineData("", "")]
    public void Hex_digits_with_or_without_colons_become_base64(string hex, string base64) =>
        Assert.Equal(base64, ManagerParvio.HexToBase64(hex));

    [Fact]
    public void The_installation_id_is_made_once_kept_in_the_data_folder_and_remade_when_its_file_is_spoilt()
    {
        using var dir = new TempFolder();
        string id;
        using (var t = new TestEngine(dir.Path))
        {
            id = InstallationId.Get(t.Engine);
            Assert.True(Guid.TryParseExact(id, "D", out _));
        }

        // The first engine is disposed by now, so an equal id here proves that it was written to
        // the folder and read back.
        using (var t = new TestEngine(dir.Path))
        {
            Assert.Equal(id, InstallationId.Get(t.Engine));
        }

        File.WriteAllText(dir.File(InstallationId.FileName), "not||an::id");
        using (var t = new TestEngine(dir.Path))
        {
            var fresh = InstallationId.Get(t.Engine);
            Assert.NotEqual(id, fresh);
            Assert.Equal(fresh, File.ReadAllText(dir.File(InstallationId.FileName)).Trim());
            Assert.Contains(t.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("kept as", StringComparison.Ordinal));
            // The spoilt content is set aside under its own name instead of being lost, and just
            // one such copy may appear.
            Assert.Single(Directory.GetFiles(dir.Path, InstallationId.FileName + ".corrupt-*"));
        }
    }

    private static string PartnerServerKey()
    {
        using var other = new PartnerServer();
        return other.PublicKeyPem;
    }
}
