using System.Collections.Immutable;
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>
/// The built-in avatar set: twelve round portraits (indices 0 to 11), each with its own
/// background, skin tone, hair, clothes and accessory, drawn in code once per run and shared by
/// the lobby, the profile screen and the match.
/// </summary>
public static class Avatars
{
    public const int Count = 12;
    public const int PixelSize = 256;

    // Drawn once per process (see the static constructor) and never changed: pictures that every
    // game shares, not state.
    private static readonly ImmutableArray<Sprite> Pictures;

    public static bool IsValid(int index) => index >= 0 && index < Count;

    /// <summary>Avatar <paramref name="index"/>; an index outside 0..11 gives the unknown-player picture.</summary>
    public static Sprite Get(int index) => IsValid(index) ? Pictures[index] : Unknown;

    /// <summary>The picture of an empty seat: a grey silhouette with a question mark feel.</summary>
    public static Sprite Unknown { get; }

    // The thirteen portraits are painted side by side: each is a pure function of its index with
    // a canvas of its own, and the painting lives in another type, so the workers never wait for
    // this constructor to finish.
    static Avatars()
    {
        var pictures = new Sprite[Count + 1];
        Parallel.For(0, Count + 1, i => pictures[i] = i < Count ? AvatarPortraits.Draw(i) : AvatarPortraits.DrawUnknown());
        Pictures = [.. pictures.Take(Count)];
        Unknown = pictures[Count];
    }
}
