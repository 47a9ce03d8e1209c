using System.Collections;
using System.Numerics;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Platform.Camera;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Ui;

/// <summary>
/// The face capture panel: picks the camera each time it opens, shows a correctly proportioned
/// live preview, and on Take hands the feed's picture to the game controller for the doll's face.
/// A desktop may have no webcam, so a picture file dropped on the window (or typed as a path)
/// serves as the feed just the same.
/// </summary>
public sealed class CameraCapture : Component
{
    /// <summary>Game seconds the doll shows the live picture before the feed stops on its last frame.</summary>
    public const float CaptureDelay = 0.25f;
    public const int MaxPathLength = 1024;

    [RuntimeState] public bool camAvaiable;
    [RuntimeState] public ICameraFeed? frontCam;
    public UiRawImage? background;
    public AspectRatioFitter? fit;

    /// <summary>The panel's line for the player (what to do, or why a picture was refused) and the typed path.</summary>
    public Label? lbStatus, lbPath;

    [RuntimeState] private string typedPath = "";
    [RuntimeState] private string statusKey = "";

    public string TypedPath => typedPath;
    public string StatusKey => statusKey;

    protected override void OnEnabled()
    {
        typedPath = "";
        if (SceneObject.Context is { } ctx)
        {
            InputState.For(ctx).TextCapture = this;
            // Only a picture dropped while the panel is open is meant for it.
            FileDrops.For(ctx).Clear();
        }
        SelectCamera();
        ShowPath();
    }

    protected override void OnDisabled()
    {
        var input = SceneObject.Context?.GetService<InputState>();
        if (input != null && input.TextCapture == this) input.TextCapture = null;
        // Nothing should keep a webcam's light on once the panel is gone.
        frontCam?.Stop();
    }

    protected override void OnDestroyed() => frontCam?.Dispose();

    /// <summary>Reads the camera list; the last front-facing camera wins.</summary>
    private void SelectCamera()
    {
        var service = Context.GetService<ICameraService>();
        IReadOnlyList<CameraDevice> cameras;
        try { cameras = service?.ListCameras() ?? Array.Empty<CameraDevice>(); }
        catch (Exception e)
        {
            Context.Log.Write("tumbledoll: the camera list could not be read: " + e.Message);
            cameras = Array.Empty<CameraDevice>();
        }
        if (cameras.Count == 0)
        {
            Context.Log.Write("No camera detected.");
            camAvaiable = false;
            SetStatus("facenocamera");
            return;
        }
        var input = Context.GetService<InputState>();
        int w = input?.ScreenWidth ?? 1280, h = input?.ScreenHeight ?? 720;
        ICameraFeed? chosen = null;
        foreach (var cam in cameras)
        {
            if (!cam.IsFrontFacing) continue;
            chosen?.Dispose();
            chosen = service!.Open(cam.Name, w, h);
        }
        if (chosen != null)
        {
            if (frontCam != null && frontCam != chosen) frontCam.Dispose();
            frontCam = chosen;
        }
        if (frontCam == null)
        {
            Context.Log.Write("Unable to find front camera.");
            SetStatus("facenocamera");
            return;
        }
        StartFeed(frontCam);
        SetStatus(camAvaiable ? "facecamera" : "facenocamera");
    }

    private void StartFeed(ICameraFeed feed)
    {
        try { feed.Play(); }
        catch (Exception e) { Context.Log.Write($"tumbledoll: camera '{feed.DeviceName}' did not start: {e.Message}"); }
        if (background != null) background.texture = feed.Image;
        camAvaiable = feed.IsPlaying;
    }

    protected override void OnUpdate()
    {
        frontCam?.Poll();
        ReadKeyboard();
        if (!camAvaiable || frontCam == null) return;
        if (frontCam.Width > 0 && frontCam.Height > 0 && fit != null) fit.AspectRatio = frontCam.Width / (float)frontCam.Height;
        if (background != null)
            background.Transform.LocalScale = new Vector2(1f, frontCam.VerticallyMirrored ? -1f : 1f);
    }

    /// <summary>The panel's take action.</summary>
    public void TakeFaceImage()
    {
        if (camAvaiable) StartRoutine(Capture());
    }

    /// <summary>The panel's close action. On the desktop it stops the feed too, so the webcam goes dark.</summary>
    public void HideCapture()
    {
        frontCam?.Stop();
        SceneObject.SetActive(false);
    }

    private IEnumerator Capture()
    {
        var image = background?.texture ?? frontCam?.Image;
        float ratio = frontCam != null && frontCam.Height > 0 ? frontCam.Width / (float)frontCam.Height : image?.AspectRatio ?? 1f;
        GameController.instance?.ShowFace(image, ratio);
        yield return new WaitSeconds(CaptureDelay);
        frontCam?.Stop();
        SceneObject.SetActive(false);
    }

    /// <summary>Makes a picture file the feed, as if it were a camera; refused files leave the panel as it was, with a message.</summary>
    public bool UsePicture(string path)
    {
        var result = PictureFile.Load(path.Trim().Trim('"', '\''));
        if (!result.Ok)
        {
            Context.Log.Write("tumbledoll: picture refused: " + result.Detail);
            SetStatus(result.Error switch
            {
                PictureError.NotFound => "facenotfound",
                PictureError.TooLarge => "facetoolarge",
                PictureError.NotAPicture => "facenotpicture",
                _ => "facedamaged",
            });
            return false;
        }
        if (frontCam != null && !ReferenceEquals(frontCam.Image, GameController.instance?.capturedFace)) frontCam.Dispose();
        else frontCam?.Stop();
        frontCam = new PictureFeed(Path.GetFileName(path), result.Image!);
        StartFeed(frontCam);
        SetStatus("faceready");
        return true;
    }

    private void ReadKeyboard()
    {
        var drops = FileDrops.For(Context);
        while (drops.TryTake(out var file))
        {
            typedPath = "";
            UsePicture(file);
        }
        var input = Context.GetService<InputState>();
        if (input == null) return;
        bool changed = false;
        if (input.TypedText.Length > 0 && typedPath.Length < MaxPathLength)
        {
            typedPath += input.TypedText;
            if (typedPath.Length > MaxPathLength) typedPath = typedPath[..MaxPathLength];
            changed = true;
        }
        if (input.WasKeyPressedRaw(KeyCode.Backspace) && typedPath.Length > 0)
        {
            typedPath = typedPath[..^1];
            changed = true;
        }
        if (input.WasKeyPressedRaw(KeyCode.Enter) && typedPath.Trim().Length > 0)
        {
            if (UsePicture(typedPath)) typedPath = "";
            changed = true;
        }
        if (changed) ShowPath();
    }

    private void SetStatus(string key)
    {
        statusKey = key;
        if (lbStatus != null) lbStatus.text = GameFlowData.instance?.LanguageText(key) ?? key;
    }

    private void ShowPath()
    {
        if (lbPath != null) lbPath.text = typedPath + "|";
    }
}
