/*
 * Builds a scene whose places, sizes and colours are public constants, so that a check can compare
 * what is drawn with what was asked for. Register hands Build to the runtime under the scene's
 * name. Build sets up the camera, adds the pictures, bar, flag and mesh through helpers, and ends
 * with the canvas. There the button's click listener, a TapCounter, is tied to the text and the
 * speaker it uses.
 */
using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Desktop.Tests.ShellTest;

/// <summary>
/// A scene for checking the shell itself: squares at known world places (one behind another with a lower sorting
/// order), a tilted bar, a mirrored two-colour flag hung from its corner, a blended mesh, an outlined title and a
/// button that counts taps; a blip sounds when the scene starts and at every tap.
/// </summary>
internal static class ShellTestScene
{
    public const string Name = "shell_test";

    public const float OrthographicSize = 1.55f;
    public const float SquareSize = 0.4f;
    public const float CornerSize = 0.3f;
    /// <summary>
    /// One offset gives all four corners by changing signs. With squares 0.3 wide, they reach 0.6 +
    /// 0.15 = 0.75 sideways and 0.85 + 0.15 = 1 up and down.
    /// </summary>
    public static readonly Vector2 CornerOffset = new(0.6f, 0.85f);
    public static readonly Vector2 TiltedPosition = new(0f, 0.55f);
    public const float TiltDegrees = 30f;
    public static readonly Vector2 FlagPosition = new(0.2f, -1f);
    public static readonly Vector2 MeshPosition = new(0f, -0.55f);
    public static readonly Color Background = new(0.10f, 0.12f, 0.18f);
    public static readonly Color TitleOutline = new(0f, 1f, 1f);
    public static readonly Color MeshTint = new(1f, 0.5f, 0f);

    public static void Register(Runtime runtime) => runtime.RegisterScene(Name, Build);

    private static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The camera stands back along z, away from the pictures, which all lie at z = 0.
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = OrthographicSize;
        camera.BackgroundColor = Background;

        var white = new Color32(255, 255, 255);
        // White texels let the tint alone decide the colour on screen, so one texture serves
        // several objects.
        Texture2D plain = PaintedTexture.Framed(8, 8, white, white);
        Texture2D framed = PaintedTexture.Framed(8, 8, white, new Color32(40, 40, 40));
        // Both squares share a centre, and the front one is added first, so only the sorting order
        // can put it in front. The backdrop is 0.6 wide against 0.4 and shows as a band of 0.1 on
        // each side.
        AddPicture("Red Square", plain, Vector2.Zero, SquareSize, new Color(1f, 0f, 0f), sortingOrder: 1);
        AddPicture("Backdrop", plain, Vector2.Zero, SquareSize * 1.5f, new Color(0.5f, 0.5f, 0.5f), sortingOrder: 0);
        AddPicture("Top Left", framed, new Vector2(-CornerOffset.X, CornerOffset.Y), CornerSize, new Color(0f, 1f, 0f), 0);
        AddPicture("Top Right", framed, CornerOffset, CornerSize, new Color(0f, 0f, 1f), 0);
        AddPicture("Bottom Left", framed, -CornerOffset, CornerSize, new Color(1f, 1f, 0f), 0);
        AddPicture("Bottom Right", framed, new Vector2(CornerOffset.X, -CornerOffset.Y), CornerSize, new Color(1f, 0f, 1f), 0);
        AddTilted();
        AddFlag();
        AddMesh(plain);
        BuildInterface();
    }

    /// <summary>A sprite of the whole texture, <paramref name="width"/> world units wide, centred on <paramref name="position"/>.</summary>
    private static GameObject AddPicture(string name, Texture2D texture, Vector2 position, float width, Color tint, int sortingOrder)
    {
        var picture = new GameObject(name);
        picture.Transform.LocalPosition = new Vector3(position, 0f);
        SpriteRenderer renderer = picture.AddComponent<SpriteRenderer>();
        // Pixels per world unit set the width: 8 pixels / 0.4 gives 20, so the sprite is 0.4 wide.
        // The height follows from the texture's shape.
        renderer.Sprite = Sprite.Create(name, texture, texture.Width / width);
        renderer.Color = tint;
        renderer.SortingOrder = sortingOrder;
        return picture;
    }

    /// <summary>A white bar twice as wide as high, turned counter-clockwise.</summary>
    private static void AddTilted()
    {
        Texture2D bar = PaintedTexture.Framed(16, 8, new Color32(255, 255, 255), new Color32(255, 255, 255));
        // 16 pixels across 0.4 units are 40 per unit, so the bar is 0.4 by 0.2 before it is turned
        // about its centre.
        AddPicture("Tilted", bar, TiltedPosition, SquareSize, Color.White, 0).Transform.LocalEulerAngles = new Vector3(0f, 0f, TiltDegrees);
    }

    /// <summary>A flag, white at its hoist and green at its fly, pivoting on its bottom-left corner and mirrored by a negative scale.</summary>
    private static void AddFlag()
    {
        var flagTexture = new Texture2D(2, 1, "flag");
        flagTexture.SetPixel(0, 0, new Color32(255, 255, 255));
        flagTexture.SetPixel(1, 0, new Color32(0, 160, 0));
        flagTexture.Apply();
        var flag = new GameObject("Flag");
        flag.Transform.LocalPosition = new Vector3(FlagPosition, 0f);
        flag.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        // 2 / 0.4 = 5 pixels per unit make the flag 0.4 by 0.2. With the pivot in its corner at x
        // = 0.2 and x scaled by -1, it runs left to -0.2, with white on the right and green on the
        // left.
        flag.AddComponent<SpriteRenderer>().Sprite = new Sprite("flag", flagTexture, new RectInt(0, 0, 2, 1), 2f / SquareSize, Vector2.Zero);
    }

    private static void AddMesh(Texture2D texture)
    {
        var quad = new GameObject("Blended Mesh");
        quad.Transform.LocalPosition = new Vector3(MeshPosition, 0f);
        MeshRenderer renderer = quad.AddComponent<MeshRenderer>();
        // A mesh has no sprite to take its size from, so it is set directly, in world units.
        renderer.Size = new Vector2(CornerSize, CornerSize);
        var material = new Material("tinted") { Color = MeshTint, MainTexture = texture };
        material.SetFloat("_Blend", 1f);
        renderer.Materials.Add(material);
    }

    private static void BuildInterface()
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();

        // The top edge hangs 80 below the canvas top and the box is 200 high, so it ends at 280,
        // above the tap line that starts at 300.
        Text title = AddWidget<Text>("Title", canvasObject, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(1000f, 200f));
        title.Value = "KWIX SHELL";
        title.FontSize = 120f;
        title.OutlineColor = TitleOutline;
        title.OutlineWidth = 10f;

        Text taps = AddWidget<Text>("Taps", canvasObject, new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(1000f, 100f));
        // Uses the counter's own wording, so the text before the first tap has the same form as
        // later ones.
        taps.Value = TapCounter.Describe(0);
        taps.FontSize = 64f;

        Image face = AddWidget<Image>("Tap Button", canvasObject, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(600f, 180f));
        face.Color = new Color(1f, 0.85f, 0.2f);
        // The button, speaker and counter sit on the image's own object, so the yellow face is
        // also what is tapped.
        Button button = face.GameObject.AddComponent<Button>();
        AudioSource speaker = face.GameObject.AddComponent<AudioSource>();
        speaker.Clip = Blip.Create();
        // Gives the blip at the scene's start; later ones come through the counter, which holds
        // the same speaker.
        speaker.PlayOnAwake = true;
        TapCounter counter = face.GameObject.AddComponent<TapCounter>();
        // The counter gets its label and speaker before it is added as a listener, so no tap can
        // reach it without them.
        counter.Label = taps;
        counter.Speaker = speaker;
        button.OnClick.AddListener(counter.Count);

        // A child of the button, centred and of the same size, so the words move with the face.
        Text label = AddWidget<Text>("Label", face.GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 180f));
        label.Value = "TAP ME";
        label.FontSize = 80f;
        label.Color = Color.Black;
        label.OutlineWidth = 0f;
    }

    /// <summary>Adds a widget anchored at <paramref name="anchor"/> of its parent, with its own pivot there too.</summary>
    private static T AddWidget<T>(string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size) where T : Graphic, new()
    {
        var widget = new GameObject(name);
        // The parent is set before the layout values, which are all relative to it; no world
        // position is carried over.
        widget.Transform.SetParent(parent.Transform, worldPositionStays: false);
        T graphic = widget.AddComponent<T>();
        RectTransform rect = graphic.Rect;
        // Both anchors are the same point, so the widget does not stretch with its parent and
        // SizeDelta is its full size. The pivot there too makes the offset run from edge to edge:
        // 120 from a bottom anchor leaves a gap of 120.
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        return graphic;
    }
}
