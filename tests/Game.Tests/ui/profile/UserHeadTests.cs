/*
 * Tests the profile editor, where a player picks a name and a head icon, by pressing its controls
 * in a HubWorld. OpenFromFooter reaches the editor from the rank screen's footer and Type fills in
 * the name; the tests then leave by confirm, by the cross or by Esc, and check w.Records and
 * whether the editor is still open. Saved values must be set before the editor opens, since it
 * takes its name and selected icon from them.
 */
using Tamborin.Engine;
using Tamborin.Game.Tests.Online;
using Tamborin.UI.Profile;
using Tamborin.UI.Rank;

namespace Tamborin.Game.Tests.UI.Profile;

public class UserHeadTests
{
    /// <summary>
    /// Takes the player's route: hub, rank tab, then the profile button in the footer, with frames
    /// stepped so that each screen is up before it is used. Tests call it again once the editor has
    /// closed, so the route must also work when the hub was opened before.
    /// </summary>
    private static UserHeadUI OpenFromFooter(HubWorld w)
    {
        var hub = w.OpenHub();
        w.Press(hub.rankToggle!);
        w.Host.Step(3);
        w.Press(w.Get<RankUI>(Consts.UIName.RankUI)!.myFooter!.profileButton!);
        var editor = w.Get<UserHeadUI>(Consts.UIName.UserHeadUI);
        Assert.NotNull(editor);
        Assert.Same(w.Root.popRoot, editor.transform.parent);
        w.Host.Step(2);
        return editor;
    }

    /// <summary>
    /// The press gives the field focus, then the text is replaced as a whole instead of being typed
    /// key by key. The test of the length limit sends real key input for that reason.
    /// </summary>
    private static void Type(HubWorld w, UserHeadUI editor, string name)
    {
        w.Press(editor.nameInput!);
        editor.nameInput!.text = name;
    }

    [Fact]
    public void AValidNameAndIconAreSavedSentAndShownInTheFooter()
    {
        using var server = new FakeServer(_ => FakeServer.Json("{\"code\":0,\"data\":{\"userId\":\"me-000001\"}}"));
        using var w = new HubWorld();
        VelloroApiClient.Instance!.Configure(new OnlineOptions { BaseUrl = server.BaseUrl, AppSecret = OnlineFixture.Secret });
        w.Records.UserHead = Consts.HeadPrefixName + "12";
        var editor = OpenFromFooter(w);
        Assert.Equal(UserHeadUI.IconCount, editor.Items.Count);
        Assert.Equal(Enumerable.Range(1, 20), editor.Items.Select(i => i.index));
        Assert.Equal("HeadIcon_7", editor.Items[6].name);
        // The saved head selects its icon.
        Assert.Equal(12, editor._previewIndex);
        // Icon numbers start at 1 and the list at 0, so icon 12 is Items[11], and the press on
        // Items[4] below selects icon 5.
        Assert.True(editor.Items[11].toggle!.isOn);
        Assert.Equal(1, editor.Items.Count(i => i.toggle!.isOn));

        w.Press(editor.Items[4].toggle!);
        Assert.Equal(5, editor._previewIndex);
        // The spaces around the name are trimmed before it is checked and saved; left in, they
        // would make it invalid, as "bad name" is.
        Type(w, editor, "  Runner_7 ");
        w.Press(editor.btnConfirm!);
        Assert.Null(w.Get<UserHeadUI>(Consts.UIName.UserHeadUI));
        Assert.Equal("Runner_7", w.Records.UserName);
        Assert.Equal(Consts.HeadPrefixName + "5", w.Records.UserHead);
        Assert.Equal("Runner_7", w.Get<RankUI>(Consts.UIName.RankUI)!.myFooter!.nameText!.text);
        // The records and the footer change at once, but the request reaches the server later, so
        // frames are stepped until it has arrived.
        Assert.True(w.World.StepUntil(() => server.Requests.Any(r => r.Path.EndsWith("/player/save", StringComparison.Ordinal) && r.BodyText.Contains("Runner_7", StringComparison.Ordinal))));
    }

    /// <summary>
    /// The first three names fail on a character that is not allowed: a space, a hyphen and an
    /// exclamation mark. The third is 16 characters long, so its length is not the reason. Blanks
    /// alone trim to nothing and get the other tip.
    /// </summary>
    [Theory]
    [InlineData("bad name", "username_not_valid_2")]
    [InlineData("bad-name", "username_not_valid_2")]
    [InlineData("abcdefghijklmno!", "username_not_valid_2")]
    [InlineData("   ", "username_not_valid_1")]
    public void AnInvalidNameShowsItsTipKeepsTheEditorAndSavesNothing(string name, string tipKey)
    {
        using var w = new HubWorld();
        w.Records.UserName = "Before";
        var editor = OpenFromFooter(w);
        Type(w, editor, name);
        w.Press(editor.btnConfirm!);
        Assert.NotNull(w.Get<UserHeadUI>(Consts.UIName.UserHeadUI));
        Assert.Equal("Before", w.Records.UserName);
        Assert.Equal(LanguageManager.GetValueByKey(tipKey), w.Root.tipsUI!.tipsText!.text);
    }

    [Fact]
    public void TypingStopsAtTheNameRulesLengthAndEscEndsTypingBeforeItClosesTheEditor()
    {
        using var w = new HubWorld();
        w.Records.UserName = "Before";
        var editor = OpenFromFooter(w);
        w.Press(editor.nameInput!);
        // The field opens with the saved "Before", which would take up part of the length limit.
        editor.nameInput!.text = "";
        w.Host.Input.Type(new string('r', 38));
        w.Host.Step(2);
        Assert.Equal(new string('r', RankUserNameEntity.MaxNameLength), editor.nameInput.text);

        // The first Esc is the field's; the second goes to the editor, which keeps the valid name as its cross does.
        w.Host.Input.Tap(KeyCode.Escape);
        w.Host.Step(3);
        Assert.False(editor.nameInput.isFocused);
        Assert.NotNull(w.Get<UserHeadUI>(Consts.UIName.UserHeadUI));
        w.Host.Input.Tap(KeyCode.Escape);
        w.Host.Step(3);
        Assert.Null(w.Get<UserHeadUI>(Consts.UIName.UserHeadUI));
        // Typing 38 characters leaves 16, so this also pins MaxNameLength to 16.
        Assert.Equal(new string('r', 16), w.Records.UserName);
    }

    /// <summary>
    /// The first name has exactly 16 characters, the longest allowed; the second mixes Chinese
    /// characters, an underscore and digits.
    /// </summary>
    [Fact]
    public void SixteenAllowedCharactersAndChineseNamesAreAccepted()
    {
        using var w = new HubWorld();
        var editor = OpenFromFooter(w);
        Type(w, editor, "abcdefghijklmnop");
        w.Press(editor.btnConfirm!);
        Assert.Equal("abcdefghijklmnop", w.Records.UserName);

        editor = OpenFromFooter(w);
        Type(w, editor, "鼓手_01");
        w.Press(editor.btnConfirm!);
        Assert.Equal("鼓手_01", w.Records.UserName);
    }

    /// <summary>
    /// The cross differs from confirm on a name with a forbidden character: confirm keeps the
    /// editor open with a tip, the cross closes it and drops the text. An empty name holds the
    /// editor open either way.
    /// </summary>
    [Fact]
    public void CloseSavesAValidNameClosesOnAnInvalidOneAndStaysOnAnEmptyOne()
    {
        using var w = new HubWorld();
        w.Records.UserName = "Before";
        var editor = OpenFromFooter(w);
        Type(w, editor, "");
        w.Press(editor.btnClose!);
        Assert.NotNull(w.Get<UserHeadUI>(Consts.UIName.UserHeadUI));

        Type(w, editor, "no way");
        w.Press(editor.btnClose!);
        Assert.Null(w.Get<UserHeadUI>(Consts.UIName.UserHeadUI));
        Assert.Equal("Before", w.Records.UserName);

        editor = OpenFromFooter(w);
        // The rejected "no way" has left no trace: the reopened field shows the saved name.
        Assert.Equal("Before", editor.nameInput!.text);
        Type(w, editor, "Changed");
        w.Press(editor.btnClose!);
        Assert.Null(w.Get<UserHeadUI>(Consts.UIName.UserHeadUI));
        Assert.Equal("Changed", w.Records.UserName);
    }

    /// <summary>
    /// The number must follow the prefix directly, so "HeadIcon12" gives 12 while the underscore in
    /// "HeadIcon_12" makes the key unreadable. Anything else, null and empty included, gives -1 and
    /// does not throw.
    /// </summary>
    [Theory]
    [InlineData("Tamborin_Rank_HeadIcon12", 12)]
    [InlineData("Tamborin_Rank_HeadIcon1", 1)]
    [InlineData("Tamborin_Rank_HeadIcon_12", -1)]
    [InlineData("Tamborin_Rank_HeadIconX", -1)]
    [InlineData("Other7", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void HeadKeysParseToTheirIconNumber(string? key, int index) => Assert.Equal(index, UserHeadUI.ParseHeadIndex(key));

    /// <summary>
    /// Confirming with no icon selected must leave the stored head as it is, not write a key built
    /// from -1. The valid name matters here, because an invalid one would stop the save before the
    /// head came into it.
    /// </summary>
    [Fact]
    public void AHeadKeyWithoutANumberSelectsNoIconAndKeepsTheSavedHead()
    {
        using var w = new HubWorld();
        w.Records.UserHead = "Tamborin_Rank_HeadIcon_3";
        var editor = OpenFromFooter(w);
        Assert.Equal(-1, editor._previewIndex);
        Assert.DoesNotContain(editor.Items, i => i.toggle!.isOn);
        Type(w, editor, "Kept");
        w.Press(editor.btnConfirm!);
        Assert.Equal("Tamborin_Rank_HeadIcon_3", w.Records.UserHead);
    }
}
