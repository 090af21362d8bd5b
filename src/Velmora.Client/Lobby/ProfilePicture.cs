using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;
using Velmora.Client.Texts;

namespace Velmora.Client.Lobby;

/// <summary>
/// The device's own profile picture: shown on a button, picked with the in-window picture
/// chooser or by dropping a PNG or JPEG file onto the window while the control is on screen,
/// and kept (scaled to at most 1024 pixels) in the private data folder. It belongs to the
/// device, not to the account. A picture that is refused changes nothing.
/// </summary>
public sealed class ProfilePicture(ScreenServices client) : Component
{
    public const string LogLabel = "ProfilePicture";
    public const string FileName = "testTexture.png";

    public Button ProfilePicBtn { get; init; } = null!;
    /// <summary>The image on the button that shows the picture.</summary>
    public Image PictureImage { get; init; } = null!;
    public Text ProfileName { get; init; } = null!;
    public ImageFileChooser? Chooser { get; init; }
    public bool IsLoaded { get; private set; }
    public Sprite? Texture { get; private set; }
    public string ImagePath { get; private set; } = "";

    protected override void Start()
    {
        bool valid = client.Session.Device.HasValidId;
        Game.Log.Info(LogLabel, "validity:" + valid);
        if (valid) LocalText.Plain(ProfileName, client.Session.Device.PlayerId);
        LoadImage();
        ProfilePicBtn.OnClick.AddListener(PickImage);
    }

    protected override void Update()
    {
        var dropped = Game.Input.DroppedFiles;
        if (dropped.Count == 0) return;
        var picture = dropped.FirstOrDefault(PictureFile.HasImageExtension);
        if (picture is null)
        {
            Game.Log.Info(LogLabel, "dropped files are not PNG or JPEG pictures");
            return;
        }
        Accept(picture);
    }

    private string StoredPath => Path.Combine(Game.Platform.DataFolder, FileName);

    public void LoadImage()
    {
        ImagePath = StoredPath;
        if (!File.Exists(ImagePath)) return;
        var picture = PictureFile.Load(ImagePath);
        if (!picture.Ok)
        {
            Game.Log.Warn(LogLabel, "stored picture not shown: " + picture.Error);
            return;
        }
        Show(picture);
        try
        {
            client.Session.Device.ProfilePic = Convert.ToBase64String(PictureFile.EncodeJpeg(picture.Width, picture.Height, picture.Rgba!));
        }
        catch (Exception e)
        {
            Game.Log.Warn(LogLabel, "picture could not be encoded: " + e.Message);
        }
    }

    public void PickImage()
    {
        Game.Log.Info(LogLabel, "Permission result: Granted");
        LoadImage();
        if (Chooser is null)
        {
            Game.Log.Error(LogLabel, "error no picture chooser on this screen");
            return;
        }
        Chooser.Open(client.Texts["profile.select_png"], path => Accept(path));
    }

    /// <summary>Takes a picked or dropped file: shows it and keeps a scaled copy in the data folder.</summary>
    public bool Accept(string path)
    {
        var picture = PictureFile.Load(path);
        if (!picture.Ok)
        {
            Game.Log.Warn(LogLabel, $"picture refused ({Path.GetFileName(path)}): {picture.Error}");
            client.Toast.Show(client.Texts.Format("profile.picture_refused", ("reason", Reason(picture))), 3);
            return false;
        }
        byte[] png;
        try { png = PictureFile.EncodePng(picture.Width, picture.Height, picture.Rgba!); }
        catch (Exception e)
        {
            Game.Log.Warn(LogLabel, "picture refused: cannot encode it: " + e.Message);
            return false;
        }
        ImagePath = StoredPath;
        if (!PictureFile.WriteAtomically(ImagePath, png, out var error))
        {
            Game.Log.Error(LogLabel, "picture not kept: " + error);
            client.Toast.Show(client.Texts["profile.picture_not_saved"], 3);
            return false;
        }
        Show(picture);
        return true;
    }

    private void Show(PictureLoad picture)
    {
        Texture = PictureFile.ToSprite(picture, "profile-picture");
        PictureImage.Sprite = Texture;
        PictureImage.PreserveAspect = false;
        IsLoaded = true;
    }

    /// <summary>The refusal's reason in the player's words (the log line keeps the English one with its details).</summary>
    private string Reason(PictureLoad picture) =>
        picture.Reason?.In(client.Texts) ?? picture.Error ?? "";
}
