using System.Text;
using Glint.Game.Play;
using Glint.Platform;
using Xunit;

namespace Glint.Tests.Platform;

/// <summary>The managed SHA-256 that names a replay's level: the standard digest, so older replays still match.</summary>
public sealed class Sha256Tests
{
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    // 56 bytes: the length no longer fits the first block.
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    [InlineData("Grüße ✓", "087c35de16ad400745205d66394e4a98ce8385bc8aba58e0a2fc1f4b4c0e1fdb")]
    public void Known_digests(string text, string hex) =>
        Assert.Equal(hex, Convert.ToHexStringLower(Sha256.Hash(Encoding.UTF8.GetBytes(text))));

    [Fact]
    public void Same_as_the_framework_for_every_length_around_the_block_edges()
    {
        var data = new byte[300];
        new Random(7).NextBytes(data);
        for (int n = 0; n <= data.Length; n++)
            Assert.True(System.Security.Cryptography.SHA256.HashData(data.AsSpan(0, n)).AsSpan().SequenceEqual(Sha256.Hash(data.AsSpan(0, n))), $"length {n}");
    }

    // What a replay file holds as "levelHash" for a fixed level text (sha256sum of it), whatever its line endings.
    [Theory]
    [InlineData("MODE 0\nSIZE 3/3\nLIMIT 0/20\n")]
    [InlineData("MODE 0\r\nSIZE 3/3\r\nLIMIT 0/20\r\n")]
    public void A_level_text_keeps_its_hash(string text) =>
        Assert.Equal("d2e2d273ccf70679e0c93cca285933b6e27f015a1aa68d4ea99df57086d5698d", Replay.HashLevel(text));
}
