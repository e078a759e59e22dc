using System.Globalization;
using System.Text;
using Tamborin.Server.Security;

namespace Tamborin.Server.Tests;

/// <summary>The server's check of a signature against the client's recipe, on random requests.</summary>
public class RequestSignatureTests
{
    private const string Alphabet = "abcXYZ019 \t\r\n{}[]\":,.-_/?=&%+ëñ中🎵\\";

    private static string RandomText(Random random, int maxLength)
    {
        var builder = new StringBuilder();
        var length = random.Next(0, maxLength);
        while (builder.Length < length)
        {
            // Whole text elements, so a pair of surrogates is never split.
            var at = random.Next(Alphabet.Length);
            builder.Append(char.IsHighSurrogate(Alphabet[at]) ? Alphabet.Substring(at, 2) : char.IsLowSurrogate(Alphabet[at]) ? "x" : Alphabet[at].ToString());
        }
        return builder.ToString();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ASignatureMadeByTheClientsRecipeIsAcceptedAndAnyOtherIsNot(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < 300; i++)
        {
            var (timestamp, nonce) = (random.NextInt64(0, 10_000_000_000).ToString(CultureInfo.InvariantCulture), Guid.NewGuid().ToString("D"));
            var (path, body, secret) = ("/api/tamborin/" + RandomText(random, 40), RandomText(random, 400), RandomText(random, 60));
            var signature = TestSigner.Sign("tamborin", timestamp, nonce, path, body, secret);
            var bytes = Encoding.UTF8.GetBytes(body);

            Assert.True(RequestSignature.Verify("tamborin", timestamp, nonce, path, bytes, secret, signature));
            var spoilt = signature[..^2] + (signature[^2] == 'A' ? 'B' : 'A') + signature[^1];
            Assert.False(RequestSignature.Verify("tamborin", timestamp, nonce, path, bytes, secret, spoilt));
            Assert.False(RequestSignature.Verify("tamborin", timestamp, nonce, path + "x", bytes, secret, signature));
            Assert.False(RequestSignature.Verify("tamborin", timestamp, nonce, path, bytes, secret, signature + "="));
        }
    }

    [Fact]
    public void BytesThatAreNotUtf8AreSignedAsTheReplacementCharacter()
    {
        byte[] body = [(byte)'{', 0xC3, (byte)' ', 0xFF, (byte)'}'];
        var signature = TestSigner.Sign("tamborin", "1", "n", "/p", "{\uFFFD \uFFFD}", "s");

        Assert.True(RequestSignature.Verify("tamborin", "1", "n", "/p", body, "s", signature));
    }
}
