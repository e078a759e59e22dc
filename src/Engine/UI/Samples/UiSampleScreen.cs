/*
 * Builds a whole canvas in code and then acts as the data source of the list on it. Build creates
 * the header, the list and a hidden row template, and its ReloadData call makes the scroller ask
 * this object for count, sizes and views. GetCellView fills a new or recycled copy of the template
 * for one index. Row views are reused while scrolling, so lasting row state lives in this object,
 * keyed by data index, and not in the views.
 */
using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// A self-contained sample screen for showcases and backend checks: a header, and a recycling list of rows (50 by
/// default) with images, texts in Latin and Chinese, radial fills, buttons and toggles, clipped to its viewport.
/// Pressing a row's button writes the row into the header. Solid colours only, so it needs no art.
/// </summary>
public sealed class UiSampleScreen : Behaviour, IRecyclingScrollerDelegate
{
    private static readonly string[] _names = ["Sunrise Run", "夜空の旅", "霓虹节拍", "Ocean Drive", "Pulse", "星之回声", "Skyline", "Moonlit Road"];
    /// <summary>
    /// Data indices of the rows switched on. A row's Toggle cannot hold this, since its view later
    /// shows another index.
    /// </summary>
    private readonly HashSet<int> _favourites = new();

    /// <summary>Number of rows.</summary>
    public int rowCount { get; set; } = 50;

    /// <summary>Height of a row in canvas units.</summary>
    public float rowHeight { get; set; } = 155f;

    /// <summary>The header label.</summary>
    public Text? header { get; private set; }

    /// <summary>The list.</summary>
    public RecyclingScroller? scroller { get; private set; }

    /// <summary>The hidden row template.</summary>
    public UiSampleRowView? rowTemplate { get; private set; }

    /// <summary>Builds the screen on a new Main-layer canvas (1080 × 1920 reference) and returns its root object.</summary>
    public static GameObject Build(int rows = 50)
    {
        var canvasGo = new GameObject("SampleCanvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var root = (RectTransform)canvasGo.transform;
        canvasGo.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 0.5f;
        var screen = canvasGo.AddComponent<UiSampleScreen>();
        // Must be set before ReloadData below, which reads the count through GetNumberOfCells; a
        // later change shows only after another reload.
        screen.rowCount = rows;

        var bg = Child("Background", root, typeof(Image));
        bg.Stretch();
        bg.GetComponent<Image>()!.color = new Color(0.09f, 0.1f, 0.16f);

        var headerRt = Child("Header", root, typeof(Image));
        headerRt.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 220));
        headerRt.GetComponent<Image>()!.color = new Color(0.16f, 0.18f, 0.3f);
        var headerText = Child("Title", headerRt, typeof(Text));
        headerText.Stretch();
        headerText.offsetMin = new Vector2(48, 0);
        screen.header = headerText.GetComponent<Text>()!;
        screen.header.text = "Sample list · 示例列表";
        screen.header.fontSize = 64;
        screen.header.alignment = TextAnchor.MiddleLeft;

        var listRt = Child("List", root, typeof(Image), typeof(RectMask2D), typeof(ScrollRect), typeof(RecyclingScroller));
        listRt.Stretch();
        // The list begins 240 below the top, which leaves a gap of 20 under the 220 high header.
        listRt.offsetMax = new Vector2(0, -240);
        listRt.offsetMin = new Vector2(0, 20);
        listRt.GetComponent<Image>()!.color = new Color(0, 0, 0, 0.15f);
        screen.scroller = listRt.GetComponent<RecyclingScroller>()!;
        // ReloadData builds the cell offsets from spacing and padding, so they are set first. With
        // 50 rows of 155 the content is 12 + 50 * 155 + 49 * 12 + 12 = 8362 long.
        screen.scroller.spacing = 12f;
        screen.scroller.paddingStart = 12f;
        screen.scroller.paddingEnd = 12f;

        // The template must exist before the reload, because ReloadData requests the visible rows
        // at once and GetCellView passes the template to the scroller, which rejects null. It
        // hangs under the canvas root, outside the scrolling container.
        screen.rowTemplate = BuildRowTemplate(root);
        screen.scroller.Delegate = screen;
        screen.scroller.ReloadData();
        return canvasGo;
    }

    /// <summary>
    /// Builds the row that the scroller copies. GetCellView writes through the fields assigned
    /// here, so each part it fills must be assigned before the row is returned.
    /// </summary>
    private static UiSampleRowView BuildRowTemplate(RectTransform parent)
    {
        var rowRt = Child("SampleRow", parent, typeof(UiSampleRowView));
        var row = rowRt.GetComponent<UiSampleRowView>()!;
        var bg = Child("Background", rowRt, typeof(Image));
        bg.Stretch();
        bg.offsetMin = new Vector2(24, 0);
        bg.offsetMax = new Vector2(-24, 0);
        row.background = bg.GetComponent<Image>()!;
        row.background.cornerRadius = 24f;

        var icon = Child("Icon", bg, typeof(Image));
        icon.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(110, 110));
        row.icon = icon.GetComponent<Image>()!;
        row.icon.cornerRadius = 16f;
        var ring = Child("Ring", icon, typeof(Image));
        ring.Stretch();
        row.ring = ring.GetComponent<Image>()!;
        row.ring.type = ImageType.Filled;
        row.ring.fillMethod = UiFillMethod.Radial360;
        row.ring.color = new Color(1, 1, 1, 0.35f);
        // Decorative parts and labels ignore raycasts, so they do not take pointer hits meant for
        // the controls beneath them.
        row.ring.raycastTarget = false;

        var title = Child("Title", bg, typeof(Text));
        title.Set(new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        title.offsetMin = new Vector2(160, 0);
        // Both text lines stay clear of the controls: the icon ends at 24 + 110 = 134 from the
        // left and the toggle begins 228 + 70 = 298 from the right, so text runs from 160 to 330
        // short of the right edge.
        title.offsetMax = new Vector2(-330, -14);
        row.title = title.GetComponent<Text>()!;
        row.title.fontSize = 46;
        row.title.alignment = TextAnchor.MiddleLeft;
        row.title.horizontalOverflow = HorizontalWrapMode.Overflow;
        row.title.raycastTarget = false;

        var sub = Child("Subtitle", bg, typeof(Text));
        sub.Set(new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        sub.offsetMin = new Vector2(160, 14);
        sub.offsetMax = new Vector2(-330, 0);
        row.subtitle = sub.GetComponent<Text>()!;
        row.subtitle.fontSize = 34;
        row.subtitle.color = new Color(0.75f, 0.78f, 0.88f);
        row.subtitle.alignment = TextAnchor.MiddleLeft;
        row.subtitle.raycastTarget = false;

        var buttonRt = Child("Play", bg, typeof(Image), typeof(Button));
        buttonRt.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(180, 90));
        buttonRt.GetComponent<Image>()!.color = new Color(0.98f, 0.55f, 0.2f);
        // Half the height of 90, which gives fully rounded ends; the toggle and its mark also use
        // half their size.
        buttonRt.GetComponent<Image>()!.cornerRadius = 45f;
        row.button = buttonRt.GetComponent<Button>()!;
        var label = Child("Label", buttonRt, typeof(Text));
        label.Stretch();
        var labelText = label.GetComponent<Text>()!;
        labelText.text = "PLAY";
        labelText.fontSize = 38;
        labelText.alignment = TextAnchor.MiddleCenter;
        labelText.raycastTarget = false;

        var favRt = Child("Favourite", bg, typeof(Image), typeof(Toggle));
        favRt.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-228, 0), new Vector2(70, 70));
        favRt.GetComponent<Image>()!.color = new Color(1, 1, 1, 0.2f);
        favRt.GetComponent<Image>()!.cornerRadius = 35f;
        var check = Child("On", favRt, typeof(Image));
        check.Stretch();
        check.offsetMin = new Vector2(14, 14);
        // Insets of 14 on each side leave a mark of 70 - 28 = 42, so the radius of 21 makes it a
        // circle.
        check.offsetMax = new Vector2(-14, -14);
        var checkImage = check.GetComponent<Image>()!;
        checkImage.color = new Color(1f, 0.35f, 0.45f);
        checkImage.cornerRadius = 21f;
        checkImage.raycastTarget = false;
        row.favourite = favRt.GetComponent<Toggle>()!;
        row.favourite.graphic = checkImage;

        // The template itself stays hidden; the scroller activates each copy it hands out.
        rowRt.gameObject.SetActive(false);
        return row;
    }

    private static RectTransform Child(string name, Transform parent, params Type[] components)
    {
        // RectTransform is listed first so that the object's transform can be cast to it on the
        // next line.
        var go = new GameObject(name, [typeof(RectTransform), .. components]);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <inheritdoc />
    public int GetNumberOfCells(RecyclingScroller scroller) => rowCount;

    /// <inheritdoc />
    public float GetCellViewSize(RecyclingScroller scroller, int dataIndex) => rowHeight;

    /// <inheritdoc />
    public RecyclingCellView GetCellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        // The view may still carry another row's content, so everything that depends on the index
        // is written again below.
        var row = (UiSampleRowView)scroller.GetCellView(rowTemplate!);
        // Stays within 0 to 1 and keeps neighbours apart in hue: indices 0, 1, 2 give about 0,
        // 0.618, 0.236.
        float hue = dataIndex * 0.618034f % 1f;
        row.background!.color = dataIndex % 2 == 0 ? new Color(0.2f, 0.22f, 0.34f) : new Color(0.17f, 0.19f, 0.3f);
        row.icon!.color = Hsv(hue, 0.55f, 0.95f);
        // Cycles through ten steps from 0.1 to 1: index 0 gives 0.1, index 9 gives 1, index 10
        // starts over.
        row.ring!.fillAmount = (dataIndex % 10 + 1) / 10f;
        row.title!.text = $"{dataIndex + 1:00}  {_names[dataIndex % _names.Length]}";
        row.subtitle!.text = $"Best {(dataIndex * 7919) % 100000:N0} · 星 {dataIndex % 4}";
        // Without this a recycled button would keep the handlers of rows it showed before, and one
        // press would run them all.
        row.button!.onClick.RemoveAllListeners();
        row.button.onClick.AddListener(() => { if (header is not null) header.text = $"Row {dataIndex + 1} · 第{dataIndex + 1}行"; });
        row.favourite!.onValueChanged.RemoveAllListeners();
        // Set while no listener is attached and without notifying, so that loading the stored
        // state is not mistaken for a user's change to the favourites.
        row.favourite.SetIsOnWithoutNotify(_favourites.Contains(dataIndex));
        row.favourite.onValueChanged.AddListener(on => { if (on) _favourites.Add(dataIndex); else _favourites.Remove(dataIndex); });
        return row;
    }

    /// <summary>
    /// Splits the hue into six sectors; i is the sector and f the position within it, while p, q
    /// and t are the low, falling and rising channel values. Hue 0.618 with s 0.55 and v 0.95 gives
    /// i = 3, f = 0.708, p = 0.4275 and q = 0.58, so the colour is (0.4275, 0.58, 0.95), a blue.
    /// </summary>
    private static Color Hsv(float h, float s, float v)
    {
        float i = MathF.Floor(h * 6f), f = h * 6f - i;
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        // The remainder folds a hue of exactly 1 back to sector 0, the same colour as hue 0.
        return ((int)i % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
