using FlipBeat.Game.Content;

namespace FlipBeat.Host.Tests;

public class Sha256Tests
{
    // Around each edge of the padding: the marker and the length in one block or spilling into a second.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(128)]
    [InlineData(5000)]
    public void Gives_the_platform_hash_for_every_length_around_the_block_edges(int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);

        Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.HashData(data));
    }

    [Fact]
    public void Gives_the_known_hash_of_abc()
    {
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Convert.ToHexStringLower(Sha256.HashData("abc"u8)));
    }
}
