/*
 * Registers six steps, at orders 200 to 250, that open the lobby's panels in turn and take a
 * picture of each. Home waits until the lobby has loaded; the later steps don't check the scene
 * and rely on that. Each step tidies up for the next: Private goes back to the first tab, and the
 * panel steps hide what they opened. The exception is the profile panel, which AvatarChange leaves
 * open and Profile then uses and hides.
 */
using System.Collections;
using Velmora.Client.Lobby;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Tour;

/// <summary>The tour's lobby steps, run with the demo player that the account steps registered:
/// the hub with its tables, the private tables, the avatar change, the profile, the settings and
/// the share panel.</summary>
public static class LobbyTour
{
    public static void Register(TourRegistry tours, TextCatalogues texts)
    {
        tours.Add(new TourStep("lobby-home", Home) { Order = 200 });
        tours.Add(new TourStep("lobby-private", Private) { Order = 210 });
        // Only this step compares against a catalogue text, so the lambda hands it the texts while
        // the others are passed as plain methods.
        tours.Add(new TourStep("lobby-avatars", t => AvatarChange(t, texts)) { Order = 220 });
        tours.Add(new TourStep("lobby-profile", Profile) { Order = 230 });
        tours.Add(new TourStep("lobby-settings", Settings) { Order = 240 });
        tours.Add(new TourStep("lobby-share", Share) { Order = 250 });
    }

    private static Node Root(TourContext t) => t.Game.Scenes.Root!;

    /// <summary>
    /// A node that is missing counts as not shown, the same as a hidden one, so waiting for !Shown
    /// also passes when the panel isn't there.
    /// </summary>
    private static bool Shown(TourContext t, string path) => NodePath.InGame(t.Game, path) is { ActiveInHierarchy: true };

    /// <summary>
    /// Hides the node directly instead of tapping a button on it, and does nothing when the path
    /// isn't found.
    /// </summary>
    private static void Close(TourContext t, string popup) => NodePath.Find(Root(t), popup)?.SetVisible(false);

    private static IEnumerator Home(TourContext t)
    {
        yield return t.WaitForScene(LobbyScene.Name, 20f);
        yield return t.WaitUntil(() => !Shown(t, "LoadingPanel"), 15f, "the loading bar");
        // Checked once, after the loading bar has gone, and tapped away only if present, so that
        // it covers neither the tables nor the picture.
        if (Shown(t, "ReferralBonusPopup")) yield return TourActions.Tap(t, "ReferralBonusPopup/Card/GotIt");
        yield return t.WaitUntil(() => NodePath.Find(Root(t), "PublicTables/Content") is { ChildCount: > 0 }, 20f, "the tables");
        yield return t.WaitFrames(10);
        yield return TourActions.WaitPopupGone(t);
        yield return t.Screenshot("lobby-home");
    }

    private static IEnumerator Private(TourContext t)
    {
        yield return TourActions.Tap(t, "TableTabs/Tab1");
        yield return t.WaitFrames(10);
        yield return TourActions.WaitPopupGone(t);
        yield return t.Screenshot("lobby-private");
        // Back to the first tab, so the following steps find the lobby as Home left it.
        yield return TourActions.Tap(t, "TableTabs/Tab0");
    }

    private static IEnumerator AvatarChange(TourContext t, TextCatalogues texts)
    {
        yield return TourActions.Tap(t, "Header/AvatarButton");
        yield return TourActions.Tap(t, "ProfilePanel/Card/ChangeAvatar");
        yield return TourActions.Tap(t, "AvatarsPanel/Card/Avatar3");
        // Waits for the confirmation of the change, not just for the tap. No WaitPopupGone
        // follows, so the message may still be in the picture.
        yield return t.WaitForText(texts["profile.avatar_updated"], 20f);
        yield return t.WaitFrames(5);
        yield return t.Screenshot("lobby-avatars");
        Close(t, "AvatarsPanel");
    }

    private static IEnumerator Profile(TourContext t)
    {
        // The panel is normally still open from AvatarChange; the tap is made only when it isn't,
        // so the step also works without that one.
        if (!Shown(t, "ProfilePanel")) yield return TourActions.Tap(t, "Header/AvatarButton");
        yield return t.WaitFrames(10);
        yield return TourActions.WaitPopupGone(t);
        yield return t.Screenshot("lobby-profile");
        Close(t, "ProfilePanel");
    }

    private static IEnumerator Settings(TourContext t)
    {
        yield return TourActions.Tap(t, "Header/Settings");
        yield return t.WaitFrames(10);
        // Sound and music switched on as a player would, so the picture shows both states.
        yield return TourActions.Tap(t, "SoundToggle");
        yield return TourActions.Tap(t, "MusicToggle");
        yield return t.WaitFrames(4);
        yield return TourActions.WaitPopupGone(t);
        yield return t.Screenshot("lobby-settings");
        Close(t, "SettingsPanel");
    }

    private static IEnumerator Share(TourContext t)
    {
        yield return TourActions.Tap(t, "OfflineBar/ShareApp");
        yield return t.WaitFrames(10);
        yield return TourActions.WaitPopupGone(t);
        yield return t.Screenshot("lobby-share");
        // MoneyTour's steps follow from order 260 and hide only their own screens, so a share
        // panel left open here would stay over the lobby.
        Close(t, "SharePanel");
    }
}
