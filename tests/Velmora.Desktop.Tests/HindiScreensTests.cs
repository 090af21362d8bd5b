/*
 * Runs the client without a window and checks its screens in Hindi and English. Each run starts a
 * HeadlessHost over a fresh temporary folder, installs the client against a local address, loads a
 * scene and steps frames until its texts are laid out, then shuts the game down and removes the
 * folder. LayOut gathers a screen's texts by node path, so that the two languages can be compared
 * pair by pair. The other tests follow a language switch, the login form, the lobby's notices and
 * the memory used by a settled screen.
 */
using Velmora.Client;
using Velmora.Client.Texts;
using Velmora.Engine;
using Velmora.Engine.Desktop;

namespace Velmora.Desktop.Tests;

/// <summary>
/// The screens whose texts come from the catalogues, laid out in English and in Hindi with the
/// shaper the game draws with: no Hindi text runs out of the box it is given where the English
/// one fits, nor is shrunk below 80% of the size its English text is drawn at.
/// </summary>
public class HindiScreensTests
{
    /// <summary>
    /// One text after layout: its words, the font size it ended up with, and whether it stays
    /// inside its box. Size is kept beside Fits because a text may fit only by having been shrunk.
    /// </summary>
    private sealed record Laid(string Content, float Size, bool Fits);

    /// <summary>
    /// A null panel compares the texts of the whole scene, those on inactive nodes included. A
    /// named panel is made visible first, and the texts under it are the ones compared.
    /// </summary>
    public static TheoryData<string, string?> Screens() => new()
    {
        { "Start", null },
        { "Offline", null },
        { "Lobby", "SettingsPanel" },
        { "Lobby", "ShopPanel" },
        { "Lobby", "WithdrawalPanel" },
        { "Lobby", "TournamentsPanel" },
        { "Lobby", "TournamentBoardPanel" },
        { "Lobby", "TasksPanel" },
        { "Lobby", "ReferralsPanel" },
        { "Lobby", "SpinPanel" },
        { "Lobby", "MatchHistoryPanel" },
        { "Lobby", "MatchDetailPanel" },
        { "Auth", null },
        { "Lobby", null },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Hindi_texts_are_neither_cut_nor_shrunk_much(string scene, string? panel)
    {
        using var shaper = ShapedLayoutTests.Shaper();
        var english = LayOut(scene, panel, Language.English, shaper);
        var hindi = LayOut(scene, panel, Language.Hindi, shaper);
        // Guards against an empty comparison: if no texts were found, the loop below would have
        // nothing to object to and the test would pass.
        Assert.True(hindi.Count >= 2, $"only {hindi.Count} translated texts on {scene}");
        // The keys are node paths, so equal sets mean that both runs laid out the same texts.
        // Otherwise the lookup in the loop could throw, and a text found in Hindi alone would go
        // unchecked.
        Assert.Equal(english.Keys.Order(), hindi.Keys.Order());
        var problems = new List<string>();
        foreach (var (path, en) in english)
        {
            var hi = hindi[path];
            // The same words in both languages count as a missing translation, unless IsName lists
            // them as a text that reads alike in both.
            if (hi.Content == en.Content && !IsName(en.Content)) problems.Add($"{path}: \"{en.Content}\" is not translated");
            // Hindi is held to the box only where English fits it. A box that is too small for
            // both languages is not reported here.
            if (en.Fits && !hi.Fits) problems.Add($"{path}: \"{hi.Content}\" runs out of its box");
            // A text drawn at 40 in English may go down to 32 in Hindi; at 31 it is reported.
            if (hi.Size < 0.8f * en.Size) problems.Add($"{path}: \"{hi.Content}\" at {hi.Size} against {en.Size} in English");
        }
        // The problems are collected first and checked once, so a failure names each faulty text
        // on the screen and not just the first.
        Assert.Empty(problems);
    }

    [Fact]
    public void The_language_row_switches_the_open_screens_at_once_and_remembers_the_choice()
    {
        using var shaper = ShapedLayoutTests.Shaper();
        var folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-hindi-" + Guid.NewGuid().ToString("N"));
        try
        {
            var settings = StoredSettings.Load(folder);
            var host = new HeadlessHost(folder, text: new ShapedTextMeasurer(shaper), settings: settings);
            // No language is passed in the options, and the environment function answers whatever
            // name it is asked for with an English locale. With nothing stored in the new folder
            // yet, the screens therefore start in English.
            ClientApp.Install(host.Game, new ClientOptions("http://127.0.0.1:9/", Environment: _ => "en_IN.UTF-8"));
            host.Load("Lobby");
            host.Step(30);
            host.PressBack(); // the first visit's invitation popup
            host.Step(30);
            host.Tap(host.Game.Scenes.Root!.FindDeep("Settings")!);
            host.Step(30);
            var panel = host.Game.Scenes.Root!.FindDeep("SettingsPanel")!;
            Assert.True(panel.ActiveInHierarchy, "the gear opens the settings");
            Assert.True(host.ShowsText("Sound"));
            host.Tap(panel.FindDeep("Language_hi")!);
            // A single step is given, so the labels have to change within one frame, while the
            // panel is still open.
            host.Step();
            Assert.True(host.ShowsText("साउंड"));
            Assert.True(host.ShowsText("सेटिंग्स"));
            // The English word must be gone as well, since a label left behind beside the Hindi
            // ones would not trouble the checks above.
            Assert.False(host.ShowsText("Sound"));
            // The lobby under the panel changed too, the tables' retry row (built in code) included.
            Assert.True(host.ShowsText("क्विक मैच"));
            Assert.True(host.ShowsText("प्राइवेट 2P"));
            Assert.True(host.ShowsText("टेबल लोड नहीं हुए। फिर कोशिश करें"));
            Assert.False(host.ShowsText("Quick Match"));
            Assert.Equal("hi", settings.GetString(TextCatalogues.SettingsKey));
            host.Tap(panel.FindDeep("Language_en")!);
            host.Step();
            Assert.True(host.ShowsText("Sound"));
            Assert.True(host.ShowsText("Quick Match"));
            Assert.True(host.ShowsText("Couldn't load tables. Retry"));
            // Loading the folder a second time reads what is on disk, so the choice has to be
            // written by now, before Shutdown runs. The Hindi choice above is read from the live
            // settings object instead.
            Assert.Equal("en", StoredSettings.Load(folder).GetString(TextCatalogues.SettingsKey));
            host.Game.Shutdown();
        }
        finally
        {
            // A file still in use can make the delete fail. Swallowing the IOException keeps a
            // leftover folder from failing the test or replacing the assertion that really failed.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Login is called twice, first with no number and then with the five digits 98765. The two
    /// answers differ by a single word in each language, so the row shows which of the two rules
    /// replied.
    /// </summary>
    [Theory]
    [InlineData(Language.Hindi, "कृपया मोबाइल नंबर डालें", "कृपया सही मोबाइल नंबर डालें", "मोबाइल नंबर")]
    [InlineData(Language.English, "Please enter a mobile number", "Please enter a valid mobile number", "Mobile number")]
    public void The_account_forms_speak_the_players_language(Language language, string empty, string shortNumber, string caption)
    {
        using var shaper = ShapedLayoutTests.Shaper();
        var folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-hindi-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost(folder, text: new ShapedTextMeasurer(shaper), settings: StoredSettings.Load(folder));
            ClientApp.Install(host.Game, new ClientOptions("http://127.0.0.1:9/", Language: language, Environment: _ => null));
            host.Load("Auth");
            host.Step(2);
            var auth = host.Game.Scenes.Root!.GetInChildren<Velmora.Client.Auth.AuthManager>()!;
            // The version check to the closed port ends with a toast of its own: let it come first, so that it cannot
            // replace the form's answer below.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
            // The version check runs in real time, while the game moves on only when it is
            // stepped, so each turn steps one frame and sleeps a millisecond. The 15 second limit
            // keeps the loop from hanging, and the assertion after it tells a timeout from the
            // expected end.
            while (!auth.ConnectionFailedActions.ActiveSelf && DateTime.UtcNow < deadline)
            {
                host.Step();
                Thread.Sleep(1);
            }
            Assert.True(auth.ConnectionFailedActions.ActiveSelf, "the version check never ended");
            auth.Login();
            host.Step();
            Assert.True(host.ShowsText(empty));
            auth.MobileNumberInputField.Text = "98765";
            // With a password filled in, the mobile number is what the form has left to refuse.
            auth.LoginPasswordInputField.Text = "secret1";
            auth.Login();
            host.Step();
            Assert.True(host.ShowsText(shortNumber));
            // A filled field keeps its name as a caption, in the same language.
            Assert.Equal(caption, auth.MobileNumberInputField.Node.Find("Caption")!.Get<Text>()!.Content);
            host.Game.Shutdown();
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Both notices enter the lobby in English by the same call. The lost-connection text is a
    /// constant the catalogue knows and is translated on its way to the screen, while the server's
    /// sentence is unknown to it and reads the same in both rows.
    /// </summary>
    [Theory]
    [InlineData(Language.Hindi, "कनेक्शन टूट गया। फिर से जोड़ रहे हैं…", "Room is full.")]
    [InlineData(Language.English, "Connection lost. Reconnecting…", "Room is full.")]
    public void The_lobby_shows_the_clients_own_notices_in_the_language_and_a_servers_as_sent(Language language, string lost, string servers)
    {
        var folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-hindi-" + Guid.NewGuid().ToString("N"));
        try
        {
            // No shaper is passed here, unlike in the layout tests: this test looks for words on
            // the screen and not for their widths.
            var host = new HeadlessHost(folder, settings: StoredSettings.Load(folder));
            ClientApp.Install(host.Game, new ClientOptions("http://127.0.0.1:9/", Language: language, Environment: _ => null));
            host.Load("Lobby");
            host.Step(2);
            var lobby = host.Game.Scenes.Root!.GetInChildren<Velmora.Client.Lobby.LobbyUI>()!;
            lobby.ShowWaitingNotice(Velmora.Client.Realtime.ConnectionNotice.Lost);
            host.Step();
            Assert.True(host.ShowsText(lost));
            lobby.ShowWaitingNotice(servers);
            host.Step();
            Assert.True(host.ShowsText(servers));
            host.Game.Shutdown();
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Steady_frames_of_a_hindi_screen_allocate_nothing_and_shape_nothing_new()
    {
        using var shaper = ShapedLayoutTests.Shaper();
        var folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-hindi-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost(folder, text: new ShapedTextMeasurer(shaper), settings: StoredSettings.Load(folder));
            ClientApp.Install(host.Game, new ClientOptions("http://127.0.0.1:9/", Language: Language.Hindi, Environment: _ => null));
            host.Load("Offline");
            host.Step(120); // the screen settles: tweens end, every text is laid out and shaped
            // The counter belongs to the current thread, so background work cannot disturb the
            // figure. It must be read after the settling steps, because the first layouts
            // allocate.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The frames are run on the game directly and not through host.Step, so the count
            // covers the game's frame and nothing the host does around it.
            for (int i = 0; i < 60; i++) host.Game.Frame(1f / 60f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The limit is exactly zero, so one small object in any of the 60 frames fails the
            // test.
            Assert.Equal(0, allocated);
            host.Game.Shutdown();
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Texts that read the same in both languages (the brand, the version, the chat apps, OTP, UPI ID).</summary>
    private static bool IsName(string text) => text.StartsWith("Velmora ", StringComparison.Ordinal) || text is "WhatsApp" or "Telegram" or "English" or "हिन्दी" or "OTP" or "UPI ID";

    /// <summary>
    /// Lays out one screen in one language and returns its texts by node path. Each call has its
    /// own folder, so neither language sees settings stored by the other run, while the shaper
    /// belongs to the caller and is not disposed here.
    /// </summary>
    private static Dictionary<string, Laid> LayOut(string scene, string? panel, Language language, HarfBuzzShaper shaper)
    {
        var folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-hindi-" + Guid.NewGuid().ToString("N"));
        try
        {
            var settings = StoredSettings.Load(folder);
            var host = new HeadlessHost(folder, text: new ShapedTextMeasurer(shaper), settings: settings);
            ClientApp.Install(host.Game, new ClientOptions("http://127.0.0.1:9/", Language: language, Environment: _ => null));
            host.Load(scene);
            host.Step(2);
            var root = host.Game.Scenes.Root!;
            // The panel is shown directly, without the taps that would open it in play. A wrong
            // panel name throws here, which is clearer than an empty result later on. The steps
            // that follow give the newly shown texts their layout.
            if (panel is not null) (root.FindDeep(panel) ?? throw new InvalidOperationException($"no {panel}")).SetVisible(true);
            host.Step(2);
            var laid = new Dictionary<string, Laid>();
            // Hidden nodes are included, so texts that wait for some event are measured too. The
            // edition labels are added separately because their text hangs on a component of their
            // own and not on a LocalText.
            var targets = root.GetAllInChildren<LocalText>(includeInactive: true).Select(l => l.Target)
                .Concat(root.GetAllInChildren<Velmora.Client.Shared.EditionLabel>(includeInactive: true).Select(l => l.Label));
            foreach (var target in targets)
            {
                // A target may be missing, and a message that has not been set yet is empty;
                // neither has anything to measure.
                if (target is not { } text || text.Content.Length == 0) continue;
                if (panel is not null && !IsUnder(text.Node, panel)) continue;
                // Both limits below allow half a unit: in a box 40 high, a text that needs 40.4
                // fits and one that needs 40.6 does not.
                var size = text.Node.Size;
                // A wrapped text is cut when its lines need more height than the box; one that
                // does not wrap, when its line is wider.
                bool fits = text.PreferredHeight <= size.Y + 0.5f && (text.Wrap || text.PreferredWidth <= size.X + 0.5f);
                // Assigning by key means a node reached twice keeps one entry, where Add would
                // throw.
                laid[PathOf(text.Node)] = new Laid(text.Content, text.UsedFontSize, fits);
            }
            host.Game.Shutdown();
            return laid;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The walk starts at the node itself, so a text on the panel's own node counts as under it,
    /// and ends at the root, whose parent is null.
    /// </summary>
    private static bool IsUnder(Node node, string name)
    {
        for (var n = node; n is not null; n = n.Parent) if (n.Name == name) return true;
        return false;
    }

    /// <summary>
    /// Builds a key such as "Panel[2]/Row[0]/Label[1]". The index tells apart siblings that share a
    /// name, and the root is left out because it has no parent. The keys match between languages
    /// only as long as both runs build the same children in the same order.
    /// </summary>
    private static string PathOf(Node node)
    {
        var parts = new List<string>();
        for (var n = node; n?.Parent is { } parent; n = parent)
            parts.Add($"{n.Name}[{IndexIn(parent, n)}]");
        parts.Reverse();
        return string.Join("/", parts);
    }

    /// <summary>
    /// Children are compared by reference, so two with the same name still get different numbers.
    /// The result is -1 if the child is not in the list.
    /// </summary>
    private static int IndexIn(Node parent, Node child)
    {
        for (int i = 0; i < parent.Children.Count; i++) if (ReferenceEquals(parent.Children[i], child)) return i;
        return -1;
    }
}
