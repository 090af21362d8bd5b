using System.Reflection;
using System.Runtime.CompilerServices;
using Velmora.Client.Offline;
using Velmora.Client.Shared;
using Velmora.Client.Shared.Dice;
using Velmora.Engine;

namespace Velmora.Client.Online;

/// <summary>
/// Readies what the match scene needs, off the game's thread, while a search runs: its large
/// pictures (the board, the pawns and their sounds, the dice, the chat's stickers) and the machine code of the
/// scene's classes. The frame that opens the match then finds them made instead of spending a
/// few hundred milliseconds and tens of megabytes on them; the pictures it draws first are queued
/// for upload ahead, so that it does not upload them all either. The pictures are pure paintings in
/// the painter's locked memo; a painting that fails here is simply painted (and fails visibly)
/// again when the scene is built.
/// </summary>
public static class MatchWarmup
{
    /// <param name="uploads">Where the pictures the opening frame draws go to be uploaded ahead, largest first (none: not uploaded ahead).</param>
    public static Task Start(Painter painter, PictureUploads? uploads = null)
    {
        var work = Task.Run(() =>
        {
            var art = OfflineArt.Shared;
            var board = GameScene.BoardPicture(painter);
            var die = DieArt.Create(painter);
            _ = StickerArt.All;
            // The larger shapes of the chosen-pawn marker, the seat cards' turn rings and the result
            // card, with the parameters those builders use (one that changes is painted on opening).
            var marker = painter.Ring(160, 14, Color.White);
            var seatRing = painter.Ring(136, 10, Color.White);
            painter.Ring(250, 12, Color.White);
            painter.Glow(460, Theme.Purple);
            if (uploads is not null)
            {
                foreach (var picture in (Sprite[])[board, die.Dock, die.TurnGlow, .. die.Faces, .. art.Pieces, art.PieceShadow, marker, seatRing])
                    uploads.Add(picture);
            }
            Compile(typeof(OnlineGame).Namespace!, typeof(DieArt).Namespace!);
        });
        // Observed here, so that a failed painting is not reported as an unobserved task.
        work.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);
        return work;
    }

    /// <summary>Compiles the methods of the client's classes in <paramref name="namespaces"/>
    /// (those that can be compiled without type arguments).</summary>
    private static void Compile(params string[] namespaces)
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(OnlineGame).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || !namespaces.Contains(type.Namespace)) continue;
            foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException) { }
            }
        }
    }
}
