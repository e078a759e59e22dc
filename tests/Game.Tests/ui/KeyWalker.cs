using System.Numerics;
using Tamborin.Engine;
using Tamborin.UI;

namespace Tamborin.Game.Tests.UI;

/// <summary>
/// Plays a screen with the keyboard alone: finds the key path from the first arrow press to each control the
/// focus ring can reach, walks it with real key presses, and presses the control with Enter. The controls'
/// own listeners are swapped for a probe first, so a press proves the key reached it without leaving the screen.
/// </summary>
internal sealed class KeyWalker
{
    private static readonly KeyCode[] _arrows = [KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow];
    private readonly HeadlessHost _host;

    public KeyWalker(HeadlessHost host) => _host = host;

    private static UiNavigation Nav => UiSystem.Current.navigation;

    public void Key(KeyCode key)
    {
        _host.Input.Tap(key);
        _host.Step(3);
    }

    /// <summary>The buttons, switches and fields of the screen that a tap could reach now.</summary>
    public static List<Selectable> Pressable(BaseUI screen) =>
        screen.GetComponentsInChildren<Selectable>()
            .Where(s => s is Button or Toggle or InputField && s.isActiveAndEnabled && s.IsInteractable() && OnTop(s))
            .ToList();

    private static bool OnTop(Selectable s)
    {
        var r = ((RectTransform)s.transform).worldRect;
        if (r.width <= 0f || r.height <= 0f) return false;
        if (r.center.X < 0f || r.center.Y < 0f || r.center.X > Screen.width || r.center.Y > Screen.height) return false;
        var hit = UiSystem.Current.Raycast(r.center)?.transform;
        return hit is not null && (ReferenceEquals(hit, s.transform) || hit.IsChildOf(s.transform));
    }

    private static bool InList(Selectable s) => s.GetComponentInParent<ScrollRect>() is not null;

    /// <summary>
    /// Reaches and presses every control of <paramref name="screen"/> outside its lists, and a row control of
    /// each list; returns the controls pressed. Fails the test on a control the keys cannot reach.
    /// </summary>
    public List<Selectable> PressEach(BaseUI screen)
    {
        Assert.True(Nav.enabled, screen.name + ": no focus ring");
        var all = Pressable(screen);
        var paths = Paths();
        var targets = all.Where(s => !InList(s)).ToList();
        foreach (var list in all.Where(InList).GroupBy(s => s.GetComponentInParent<ScrollRect>()))
        {
            // A list is entered at the row nearest the move; one of its controls reached shows the way in.
            var entry = list.FirstOrDefault(paths.ContainsKey);
            Assert.True(entry is not null, $"{screen.name}: the keys never get into the list {list.Key!.name}");
            targets.Add(entry!);
        }
        var pressed = new List<Selectable>();
        foreach (var target in targets)
        {
            Assert.True(paths.TryGetValue(target, out var path), $"{screen.name}: the keys never reach {target.name} at {Centre(target)}; they reach "
                + string.Join(", ", paths.Keys.Select(p => p.name + " at " + Centre(p))));
            int hits = Probe(target);
            Nav.Clear();
            Key(KeyCode.DownArrow);
            foreach (var k in path) Key(k);
            Assert.Same(target, Nav.focused);
            Key(KeyCode.Return);
            if (target is InputField field)
            {
                Assert.True(field.isFocused, target.name + " did not take the typing");
                Key(KeyCode.Escape);
                Assert.False(field.isFocused);
            }
            else if (target is Toggle { group: { allowSwitchOff: false }, isOn: true } tab && _probeHits == hits)
                Assert.True(tab.isOn); // the tab already chosen stays chosen
            else Assert.True(_probeHits > hits, $"{screen.name}: Enter on {target.name} did nothing");
            pressed.Add(target);
        }
        return pressed;
    }

    private int _probeHits;

    private int Probe(Selectable target)
    {
        switch (target)
        {
            case Button b:
                b.onClick.RemoveAllListeners();
                b.onClick.AddListener(() => _probeHits++);
                break;
            case Toggle t:
                t.onValueChanged.RemoveAllListeners();
                t.onValueChanged.AddListener(_ => _probeHits++);
                break;
        }
        return _probeHits;
    }

    // Breadth first from the control the first arrow press focuses. A move that scrolls a list is taken back
    // and not followed: the rows it brings in are laid out anew, and the map would no longer hold.
    private Dictionary<Selectable, List<KeyCode>> Paths()
    {
        Nav.Clear();
        Key(KeyCode.DownArrow);
        var first = Nav.focused;
        var paths = new Dictionary<Selectable, List<KeyCode>>();
        if (first is null) return paths;
        paths[first] = new List<KeyCode>();
        var queue = new Queue<Selectable>([first]);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            foreach (var k in _arrows)
            {
                var list = at.GetComponentInParent<ScrollRect>()?.content;
                Settle(list);
                Nav.Focus(at);
                var before = list?.anchoredPosition;
                Key(k);
                if (list is not null && Vector2.Distance(list.anchoredPosition, before!.Value) > 0.5f)
                {
                    list.anchoredPosition = before.Value;
                    Settle(list);
                    continue;
                }
                if (Nav.focused is not { } next || paths.ContainsKey(next)) continue;
                paths[next] = [.. paths[at], k];
                queue.Enqueue(next);
            }
        }
        return paths;
    }

    // An elastic list springs back for a while after it was pulled past its end.
    private void Settle(RectTransform? content)
    {
        if (content is null) return;
        for (int i = 0; i < 240; i++)
        {
            var at = content.anchoredPosition;
            _host.Step();
            if (Vector2.Distance(at, content.anchoredPosition) < 0.01f) return;
        }
    }

    public static Vector2 Centre(Selectable s) => ((RectTransform)s.transform).worldRect.center;
}
