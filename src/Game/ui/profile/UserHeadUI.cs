/*
 * Lets the player choose a head icon and a name, then stores both in RecordDataManager and submits
 * them through RankManager. Init wires the buttons and builds the grid once, and OnShow loads the
 * stored values. Picking an icon only changes the preview and _previewIndex; nothing is stored
 * until OnConfirm or OnCloseClicked passes a valid name to SaveAndSubmit.
 */
using System.Globalization;
using Tamborin.Engine;

namespace Tamborin.UI.Profile;

/// <summary>
/// The profile editor: a preview of the head icon, a name field and a grid of 20 icons. A valid change is
/// stored and sent to the server through the leaderboard manager.
/// </summary>
public sealed class UserHeadUI : BaseUI
{
    public const int IconCount = 20;

    public Image? userHeadIcon;
    public InputField? nameInput;
    public Transform? iconContainer;
    public HeadIconItem? itemTemplate;
    public ToggleGroup? toggleGroup;
    public Button? btnConfirm;
    public Button? btnClose;
    public List<HeadIconItem> _items = new();
    /// <summary>
    /// Stays false when the container or template is missing, so a later Init would try to build
    /// the grid again.
    /// </summary>
    public bool _built;
    public string _originName = string.Empty;
    public string _originHeadKey = string.Empty;
    /// <summary>
    /// A value below 1 means no numbered icon is chosen, and saving then leaves the stored head key
    /// alone.
    /// </summary>
    public int _previewIndex = -1;

    public static string HeadKey(int index) => Consts.HeadPrefixName + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The icon number of a head key, or −1 when the key is not the prefix followed by an integer.</summary>
    public static int ParseHeadIndex(string? key)
    {
        if (string.IsNullOrEmpty(key) || !key.StartsWith(Consts.HeadPrefixName, StringComparison.Ordinal)) return -1;
        // The prefix followed by "7" gives 7, and the prefix alone gives -1. A signed number such
        // as "-3" parses too, but OnShow selects a cell only from 1 up.
        return int.TryParse(key.AsSpan(Consts.HeadPrefixName.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : -1;
    }

    protected override void Init()
    {
        _items = new List<HeadIconItem>();
        if (btnConfirm is not null)
        {
            // Cleared first, so running Init again would not make one press confirm twice.
            btnConfirm.onClick.RemoveAllListeners();
            btnConfirm.onClick.AddListener(OnConfirm);
        }
        if (btnClose is not null)
        {
            btnClose.onClick.RemoveAllListeners();
            btnClose.onClick.AddListener(OnCloseClicked);
        }
        if (!_built) BuildGrid();
    }

    private void BuildGrid()
    {
        if (iconContainer is null || itemTemplate is null)
        {
            Debug.LogWarning("[UserHeadUI] icon container or item template missing: no icon grid");
            return;
        }
        // Walks a copy, because destroying a child at once changes the list of children being
        // walked.
        foreach (var child in iconContainer.ToArray()) DestroyImmediate(child.gameObject);
        _items.Clear();
        for (int i = 1; i <= IconCount; i++)
        {
            // Each listener needs its own copy. The loop variable is shared by all the lambdas and
            // would read 21 in every one of them after the loop.
            int number = i;
            var go = Instantiate(itemTemplate.gameObject, iconContainer, false);
            // Has to come before item.Init, which reads the icon number from this name.
            go.name = string.Format(CultureInfo.InvariantCulture, "HeadIcon_{0}", i);
            go.SetActive(true);
            var item = go.GetComponent<HeadIconItem>()!;
            if (item.toggle is not null && toggleGroup is not null) item.toggle.group = toggleGroup;
            item.Init();
            item.toggle?.onValueChanged.AddListener(isOn =>
            {
                // A toggle also reports being switched off, as when another in its group is
                // picked; only the one switched on sets the preview.
                if (!isOn) return;
                _previewIndex = number;
                var sprite = UiText.Sprite(Consts.HeadAtlasName, HeadKey(number));
                if (userHeadIcon is not null && sprite is not null) userHeadIcon.sprite = sprite;
            });
            _items.Add(item);
        }
        _built = true;
    }

    protected override void OnShow()
    {
        var records = RecordDataManager.Instance;
        _originName = records?.UserName ?? string.Empty;
        _originHeadKey = records?.UserHead ?? string.Empty;
        nameInput?.SetTextWithoutNotify(_originName ?? string.Empty);
        if (userHeadIcon is not null) userHeadIcon.sprite = UiText.Sprite(Consts.HeadAtlasName, _originHeadKey);
        _previewIndex = ParseHeadIndex(_originHeadKey);
        // Switching the matching toggle on may run its listener, which just sets the same number
        // again. A head key without a number leaves the toggles as they were.
        if (_previewIndex >= 1)
            foreach (var item in _items)
                if (item.toggle is not null) item.toggle.isOn = item.index == _previewIndex;
    }

    public IReadOnlyList<HeadIconItem> Items => _items;

    private string EnteredName() => (nameInput?.text ?? string.Empty).Trim();

    private void OnConfirm()
    {
        string name = EnteredName();
        // The name is already trimmed, so one made only of spaces is refused here too.
        if (name.Length == 0)
        {
            UiText.Tips(UiText.Get("username_not_valid_1"), 1.5f);
            return;
        }
        if (RankUserNameEntity.Instance.ValidateName(name, out var error))
        {
            SaveAndSubmit(name);
            Close();
            return;
        }
        // A refused name keeps the editor open for another try, with a general message when the
        // check gives no reason of its own.
        UiText.Tips(UiText.Get(error ?? RankUserNameEntity.InvalidNameKey), 1.5f);
    }

    private void OnCloseClicked()
    {
        string name = EnteredName();
        if (name.Length == 0)
        {
            UiText.Tips(UiText.Get("username_not_valid_1"), 1.5f);
            return;
        }
        // Closing also saves a valid name and the chosen icon. A refused name shows its tip and
        // the editor closes without saving, while an empty one has already returned above and
        // keeps it open.
        if (RankUserNameEntity.Instance.ValidateName(name, out var error)) SaveAndSubmit(name);
        else UiText.Tips(UiText.Get(error ?? RankUserNameEntity.InvalidNameKey), 1.5f);
        Close();
    }

    private void SaveAndSubmit(string name)
    {
        var records = RecordDataManager.Instance;
        if (records is not null)
        {
            records.UserName = name;
            // Written only for a numbered icon, so a player whose stored head has no number keeps
            // it when changing just the name.
            if (_previewIndex > 0) records.UserHead = HeadKey(_previewIndex);
        }
        RankManager.Instance.SubmitProfile(true);
    }

    protected override Button? BackButton => btnClose;
}
