/*
 * Turns the GMCommand values into rows and runs the command whose button is pressed. The first
 * enable that finds content and cellTemplate set builds the list, and later enables reuse it. A
 * row's button leads to Confirmed, which calls Run directly or, for a command that changes shared
 * data, only from the confirm dialog's callback. Run carries the command out and reports to the
 * user through Tip.
 */
using System.Globalization;
using Tamborin.Engine;
using Tamborin.Prefabs;
using Tamborin.UI.Confirm;

namespace Tamborin.UI.GM;

/// <summary>
/// The developer console: every <see cref="GMCommand"/> as a row, grouped under category headers, each run
/// from its confirm button. Reached only through the settings screen's hidden switch sequence.
/// </summary>
public sealed class GMUI : BaseUI
{
    public const float TipSeconds = 1.2f;

    public Button? closeButton;
    public RectTransform? content;
    public GmCellView? cellTemplate;
    public List<GmCellView> _cells = new();
    /// <summary>
    /// Set only at the end of Build, so a build that stops early is tried again on the next enable.
    /// </summary>
    public bool _built;

    protected override void OnEnable()
    {
        DeveloperTools.Unlock();
        closeButton?.onClick.AddListener(Close);
        if (!_built) Build();
    }

    /// <summary>
    /// Takes off the same listener that OnEnable adds; otherwise each reopening would add another
    /// Close call to one press.
    /// </summary>
    protected override void OnDisable() => closeButton?.onClick.RemoveListener(Close);

    private void Build()
    {
        if (content is null || cellTemplate is null)
        {
            Debug.LogWarning("[GM] content or row template missing: no command list");
            return;
        }
        _cells = new List<GmCellView>();
        // The template only serves for cloning. It is switched off so it does not show as an empty
        // row, and each clone is switched on after it is made.
        cellTemplate.gameObject.SetActive(false);
        // Sorting by category first puts equal categories side by side, which the header test in
        // the loop relies on. Ordinal comparison keeps the order the same under every culture.
        var commands = Enum.GetValues<GMCommand>()
            .OrderBy(c => c.GetCategory(), StringComparer.Ordinal)
            .ThenBy(c => c.ToString(), StringComparer.Ordinal)
            .ToList();
        // Null differs from any category name, so the first command also gets a header above it.
        string? previous = null;
        foreach (var cmd in commands)
        {
            string category = cmd.GetCategory();
            if (category != previous) AddHeader(category);
            previous = category;
            var go = Instantiate(cellTemplate.gameObject, content, false);
            go.name = "GM_" + cmd;
            go.SetActive(true);
            var cell = go.GetComponent<GmCellView>()!;
            var command = cmd;
            cell.Bind(cmd, p => Confirmed(command, p));
            _cells.Add(cell);
        }
        _built = true;
    }

    private void AddHeader(string category)
    {
        var rt = UiParts.Child(content!, "Header_" + category, typeof(Text));
        rt.Set(new System.Numerics.Vector2(0f, 1f), new System.Numerics.Vector2(1f, 1f), new System.Numerics.Vector2(0.5f, 1f),
            System.Numerics.Vector2.Zero, new System.Numerics.Vector2(0f, 40f));
        var text = rt.GetComponent<Text>()!;
        // The template is inactive by now, so the fallback search must include inactive objects.
        var source = cellTemplate!.descText ?? cellTemplate.GetComponentInChildren<Text>(true);
        if (source is not null)
        {
            text.font = source.font;
            // Headers are 5% larger than the row text, rounded to a whole size: 42 * 1.05 = 44.1
            // gives 44.
            text.fontSize = (int)Math.Round(source.fontSize * 1.05, MidpointRounding.ToEven);
            var c = source.color;
            text.color = new Color(c.r, c.g, c.b, 0.9f);
        }
        text.alignment = TextAnchor.MiddleLeft;
        text.raycastTarget = false;
        // Developers read the category on the header, which the row texts alone do not say.
        text.text = category;
    }

    public const string ConfirmTitle = "Developer console";
    /// <summary>
    /// Begins with a colon because it is appended to the command's description.
    /// </summary>
    public const string ConfirmMessage = ": this changes the shared leaderboard for every player. Go on?";
    public const string ConfirmButton = "Run";

    /// <summary>Runs a command, asking first through the confirm dialog when it changes what others see.</summary>
    public void Confirmed(GMCommand cmd, string p)
    {
        if (!cmd.ChangesSharedData())
        {
            Run(cmd, p);
            return;
        }
        // The text is captured at the press, so the command runs with what was typed then, however
        // long the dialog stays open.
        ConfirmUI.Show(ConfirmTitle, cmd.GetDesc() + ConfirmMessage, ConfirmButton, null, () => Run(cmd, p));
    }

    /// <summary>Runs a command with its text.</summary>
    public void Run(GMCommand cmd, string p)
    {
        try
        {
            switch (cmd)
            {
                case GMCommand.AddRobot:
                    var client = VelloroApiClient.Instance;
                    if (client is null)
                    {
                        Tip("创建失败");
                        return;
                    }
                    client.GM_CreateRandomAccount(_ => Tip("创建机器人成功"), _ => Tip("创建失败"));
                    break;
                // Rows come from the enum and not from this switch, so a value without its own
                // case ends here, logged with its text.
                default:
                    Debug.Log(string.Format(CultureInfo.InvariantCulture, "[GM] 未实现命令：{0} param={1}", cmd, p));
                    Tip("未实现的命令");
                    break;
            }
        }
        catch (Exception e)
        {
            Debug.LogError("[GM] " + cmd + " failed: " + e);
            Tip("执行异常");
        }
    }

    private static void Tip(string text)
    {
        // Without an existing UIRoot the tip is dropped.
        UIRoot.Existing?.ShowTips(text, TipSeconds);
    }

    protected override Button? BackButton => closeButton;
}
