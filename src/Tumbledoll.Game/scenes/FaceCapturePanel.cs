/*
 * Builds the hidden dialog through which CameraCapture previews and takes a face image. Build lays
 * out the widgets, hands the preview, its fitter, the status line and the path line to one
 * CameraCapture on the dialog root, and binds Take and Close to that component by method name. The
 * dialog is left inactive, and the caller keeps the returned CameraCapture as its handle.
 */
using System.Numerics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Ui;
using static Tumbledoll.Game.Scenes.HudBuilder;

namespace Tumbledoll.Game.Scenes;

/// <summary>The face capture panel of the gameplay HUD: the live preview, a line for the player, the path field, Take and Close.</summary>
internal static class FaceCapturePanel
{
    private static readonly Color Ink = new(20, 22, 30);
    private static readonly Color Teal = new(40, 170, 160);
    private static readonly Vector2 PreviewBox = new(560, 315);

    public static CameraCapture Build(SceneObject ui)
    {
        var root = Modal(ui, "FaceCapture", Vector2.Zero, new Vector2(780, 640));
        var capture = root.AddComponent<CameraCapture>();

        var title = Text(root, "Title", "", new Vector2(0, -275), 36, Color.White);
        title.SceneObject.AddComponent<PanelText>().key = "facetitle";

        // The frame shares the preview's centre and measures 576 × 331 around a 560 × 315 box,
        // which leaves an 8-unit border. It is created before the preview so that it draws behind
        // it.
        Sprite(root, "PreviewFrame", "bar_back", new Vector2(0, -70), PreviewBox + new Vector2(16, 16), Color.White);
        var previewObject = Node(root, "Preview", new Vector2(0, -70));
        var preview = previewObject.AddComponent<UiRawImage>();
        preview.size = PreviewBox;
        var fit = previewObject.AddComponent<AspectRatioFitter>();
        fit.maxSize = PreviewBox;
        capture.background = preview;
        capture.fit = fit;

        var status = Text(root, "Status", "", new Vector2(0, 140), 22, Color.White);
        status.wrapWidth = 700;
        capture.lbStatus = status;

        var field = Sprite(root, "PathField", "button_light", new Vector2(0, 200), new Vector2(700, 52), Color.White);
        var path = Text(field.SceneObject, "Path", "|", Vector2.Zero, 22, Ink);
        path.effect = TextEffect.None;
        Fit(path, 680);
        capture.lbPath = path;

        var take = Button(root, "Take", "", new Vector2(-140, 272), new Vector2(240, 76), Color.White);
        take.Bind(capture, nameof(CameraCapture.TakeFaceImage));
        // The caption starts empty and carries a text key instead of a literal, like the title and
        // Close.
        Caption(take, "", 32, 210).SceneObject.AddComponent<PanelText>().key = "facetake";
        var close = Button(root, "Close", "", new Vector2(140, 272), new Vector2(240, 76), Teal, sprite: "button_light");
        close.Bind(capture, nameof(CameraCapture.HideCapture));
        Caption(close, "", 32, 210).SceneObject.AddComponent<PanelText>().key = "faceclose";

        root.SetActive(false);
        return capture;
    }
}
