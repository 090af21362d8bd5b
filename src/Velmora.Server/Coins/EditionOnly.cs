namespace Velmora.Server.Coins;

/// <summary>
/// Endpoint metadata: the endpoint exists only in one edition. <see cref="EditionMiddleware"/>
/// answers for it in the other edition before the session is checked or the body is read.
/// </summary>
public sealed record EditionOnly(bool Coins);

public static class EditionEndpointExtensions
{
    public const string NotAvailable = "Not available in this edition.";

    /// <summary>Payments and withdrawals: refused (403) in the coin edition.</summary>
    public static TBuilder MoneyOnly<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(new EditionOnly(Coins: false));

    /// <summary>The coin grants: not found (404) in the money edition.</summary>
    public static TBuilder CoinsOnly<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(new EditionOnly(Coins: true));
}
