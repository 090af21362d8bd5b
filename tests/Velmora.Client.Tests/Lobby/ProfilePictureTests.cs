/*
 * Drives the profile picture control inside a real lobby scene: dropping a file, choosing one from
 * a list, and restoring the kept picture when the lobby opens again. The constructor registers and
 * loads the lobby, then makes the profile panel visible, so each test starts with the control
 * ready. Source pictures are written to a temporary folder, while the accepted picture is stored
 * in the client's data folder, and the tests compare what is shown with what is stored.
 */
using Velmora.Client.Lobby;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tests.Lobby;

public sealed class ProfilePictureTests : IDisposable
{
    private readonly string _files = Path.Combine(Path.GetTempPath(), "velmora-pictures-" + Guid.NewGuid().ToString("N"));
    private readonly ClientHarness _client;

    public ProfilePictureTests()
    {
        Directory.CreateDirectory(_files);
        _client = new ClientHarness(TestBackend.RefusingUrl());
        // The scene has to be registered under its name before Load can build it.
        _client.Game.Scenes.Register(LobbyScene.Name, _client.BuildLobby);
        _client.Host.Load(LobbyScene.Name);
        NodePath.Find(_client.Game.Scenes.Root, "ProfilePanel")!.SetVisible(true);
        _client.Host.Step();
    }

    public void Dispose()
    {
        _client.Dispose();
        Directory.Delete(_files, recursive: true);
    }

    /// <summary>
    /// Looked up on each use instead of being held in a field, because one test loads the lobby
    /// again and must then see the new scene's control.
    /// </summary>
    private ProfilePicture Control => NodePath.Find(_client.Game.Scenes.Root, "DevicePicture")!.Get<ProfilePicture>()!;
    private string Stored => Path.Combine(_client.Host.Platform.DataFolder, ProfilePicture.FileName);

    private string Png(string name, int w, int h)
    {
        var px = new byte[w * h * 4];
        Array.Fill(px, (byte)200);
        var path = Path.Combine(_files, name);
        File.WriteAllBytes(path, PictureFile.EncodePng(w, h, px));
        return path;
    }

    /// <summary>
    /// A drop is only queued in the input; the step that follows lets the control pick it up, so
    /// assertions can come straight after this call.
    /// </summary>
    private void Drop(string path)
    {
        _client.Game.Input.DroppedFiles.Add(path);
        _client.Host.Step();
    }

    [Fact]
    public void A_dropped_picture_is_shown_scaled_and_kept_in_the_data_folder()
    {
        // 3000x1500 is scaled by 1024/3000 to 1024x512. The stored file is decoded again below to
        // show that the scaled picture is kept, not the large source.
        Drop(Png("big.png", 3000, 1500));
        Assert.True(Control.IsLoaded);
        Assert.Equal((1024, 512), (Control.Texture!.Width, Control.Texture.Height));
        Assert.Same(Control.Texture, Control.PictureImage.Sprite);
        var kept = PictureFile.Load(Stored);
        Assert.True(kept.Ok);
        Assert.Equal((1024, 512), (kept.Width, kept.Height));
    }

    [Fact]
    public void A_file_that_does_not_decode_changes_nothing_and_is_logged()
    {
        Drop(Png("first.png", 64, 64));
        // A good picture comes first, so there is a texture and a stored file that the bad drop
        // could wrongly replace.
        var before = File.ReadAllBytes(Stored);
        var shown = Control.Texture;
        var bogus = Path.Combine(_files, "broken.jpg");
        File.WriteAllText(bogus, "not a picture at all");
        Drop(bogus);
        Assert.Same(shown, Control.Texture);
        Assert.Equal(before, File.ReadAllBytes(Stored));
        Assert.True(_client.Game.Log.Contains("picture refused (broken.jpg)"));
        Assert.StartsWith("This picture cannot be used", _client.PopupMessage);
    }

    [Fact]
    public void The_chooser_lists_pictures_and_folders_and_picks_a_file()
    {
        Directory.CreateDirectory(Path.Combine(_files, "Holiday"));
        Png("me.jpeg.png", 40, 40);
        File.WriteAllText(Path.Combine(_files, "notes.txt"), "x");
        Control.PickImage();
        var chooser = Control.Chooser!;
        // Points the chooser at the test folder, so the rows depend only on the files created
        // above.
        chooser.Show(_files);
        _client.Host.Step(2);
        var rows = chooser.List.Children.Select(c => c.GetInChildren<Text>()!.Content).ToList();
        // The folder comes first with its marker, and notes.txt is left out because its extension
        // is not a picture's. That puts the picture in row 1, which is tapped next.
        Assert.Equal(["▸ Holiday", "me.jpeg.png"], rows);
        _client.Host.Tap(chooser.List.GetChild(1));
        Assert.False(chooser.Node.ActiveSelf);
        Assert.True(Control.IsLoaded);
        Assert.True(File.Exists(Stored));
    }

    [Fact]
    public void A_kept_picture_is_shown_when_the_lobby_opens_again()
    {
        Drop(Png("me.png", 300, 200));
        // Overwrites the value the drop left in the session, so the later assertions can pass only
        // if opening the lobby fills it again. ProfilePic then holds the encoded picture as
        // Base64.
        _client.Session.Device.ProfilePic = "noProfile";
        _client.Host.Load(LobbyScene.Name);
        NodePath.Find(_client.Game.Scenes.Root, "ProfilePanel")!.SetVisible(true);
        _client.Host.Step();
        Assert.True(Control.IsLoaded);
        Assert.NotEqual("noProfile", _client.Session.Device.ProfilePic);
        Assert.True(PictureFile.Decode(Convert.FromBase64String(_client.Session.Device.ProfilePic)).Ok);
        Assert.Equal((300, 200), (Control.Texture!.Width, Control.Texture.Height));
    }
}
