using Velmora.Server.Accounts;
using Velmora.Server.Configuration;

namespace Velmora.Server.Tests;

public sealed class PasswordHasherTests
{
    [Fact]
    public void Default_hash_is_salted_pbkdf2_sha512_with_210000_iterations()
    {
        var hasher = new PasswordHasher(new ServerOptions().PasswordIterations);
        var first = hasher.Hash("secret12");
        var second = hasher.Hash("secret12");
        Assert.StartsWith("pbkdf2-sha512$210000$", first);
        Assert.NotEqual(first, second);
        Assert.True(PasswordHasher.Verify("secret12", first));
        Assert.False(PasswordHasher.Verify("secret13", first));
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain-text")]
    [InlineData("pbkdf2-sha512$x$AAAA$AAAA")]
    [InlineData("pbkdf2-sha512$1000$***$AAAA")]
    public void A_damaged_stored_hash_never_verifies(string stored) => Assert.False(PasswordHasher.Verify("secret12", stored));
}
