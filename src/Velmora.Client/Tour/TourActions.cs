using System.Collections;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tour;

/// <summary>The taps, typing and waits that every tour script uses, addressed by node path.</summary>
internal static class TourActions
{
    internal static Node Need(TourContext t, string path) =>
        NodePath.InGame(t.Game, path) ?? throw new InvalidOperationException("no node " + path);

    internal static IEnumerator Tap(TourContext t, string path)
    {
        yield return t.WaitUntil(() => NodePath.InGame(t.Game, path) is { ActiveInHierarchy: true }, 15f, path);
        yield return t.Tap(Need(t, path));
    }

    /// <summary>Focuses a field by tapping it and types into it.</summary>
    internal static IEnumerator Fill(TourContext t, string path, string text)
    {
        yield return Tap(t, path);
        var field = Need(t, path).Get<InputField>();
        if (field is not null) field.Text = "";
        yield return t.Type(text);
        yield return t.WaitFrames(2);
    }

    /// <summary>Waits, as a player would, until the status popup's card is no longer on the screen.</summary>
    internal static IEnumerator WaitPopupGone(TourContext t) =>
        t.WaitUntil(() => t.Game.PersistentRoot.FindDeep(StatusToast.Label + "/LogObject") is not { ActiveSelf: true }, 10f, "the status popup to close");
}
