using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>The pictures and sounds of the offline scene, made once in code.</summary>
public sealed class OfflineArt
{
    public static readonly Color[] GameColors =
    [
        new(229, 57, 53), new(30, 136, 229), new(67, 160, 71), new(253, 216, 53),
    ];

    public Sprite? Board;
    public Sprite?[] Pieces = new Sprite?[4];
    public Sprite? PieceShadow, PieceHighlight, PiecePlus;
    public Sprite?[] DiceFaces = new Sprite?[6];
    public Sprite? DiceBlank, DiceDock, DiceGlow, DiceMiddleIcon, DiceHint;
    public Sprite? BadgeBackground;
    public Sprite?[] RankPictures = new Sprite?[3];
    public AudioClip[] Clips = [];

    private static OfflineArt? _shared;

    /// <summary>The art, painted on first use and kept for the run.</summary>
    public static OfflineArt Shared => _shared ??= Create();

    private static OfflineArt Create()
    {
        var art = new OfflineArt { Clips = SoundClips.CreateAll() };
        return art;
    }
}
