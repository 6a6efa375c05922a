/*
 * Tests the notice panel and the small helpers beside it, which add to stored numbers, look up
 * product indices and copy transforms. Panel tests need a GameplayFixture for its GameManager;
 * helper tests use the lighter GameFixture.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.common;

public class NotificationTests
{
    /// <summary>
    /// The panel's parts are found by child position, so reordering its children breaks these
    /// helpers. In this row child 1 is the close button and child 2 the action button.
    /// </summary>
    private static Transform Row(GameManager gm) => gm.Notificationpanel.transform.GetChild(0).GetChild(2);

    private static Text Label(GameManager gm) => gm.Notificationpanel.transform.GetChild(0).GetChild(1).GetComponent<Text>()!;

    private static Button Action(GameManager gm) => Row(gm).GetChild(2).GetComponent<Button>()!;

    [Fact]
    public void APlainNoticeReplacesTheLastAndShowsTheCloseButton()
    {
        using var f = new GameplayFixture();
        Notification.Note("A");
        Notification.Note("<color=red>B</color>");
        Assert.True(f.Gm.Notificationpanel.activeSelf);
        Assert.Equal("<color=red>B</color>", Label(f.Gm).text);
        Assert.True(Row(f.Gm).GetChild(1).gameObject.activeSelf);
        Assert.False(Row(f.Gm).GetChild(2).gameObject.activeSelf);
    }

    /// <summary>
    /// Actions add up: the first one stays attached while a plain notice is shown, so one press
    /// runs both. The second press runs neither, which gives (1, 1) and not (2, 2).
    /// </summary>
    [Fact]
    public void AnActionRunsOnceFromItsNoticeAndAnUnpressedOneStaysAttached()
    {
        using var f = new GameplayFixture();
        var first = 0;
        var second = 0;
        Notification.Note("with first", () => first++);
        Notification.Note("plain");
        Notification.Note("with second", () => second++);
        Assert.True(Action(f.Gm).gameObject.activeSelf);
        Assert.False(Row(f.Gm).GetChild(1).gameObject.activeSelf);
        Action(f.Gm).onClick.Invoke();
        Action(f.Gm).onClick.Invoke();
        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void TheActionButtonWorksWithThePointer()
    {
        using var f = new GameplayFixture();
        // The pointer click goes through the real input path, unlike onClick.Invoke above, and
        // also closes the panel.
        f.Gm.showGameplay();
        var ran = 0;
        Notification.Note("press me", () => ran++);
        f.Click(Action(f.Gm).gameObject);
        Assert.Equal(1, ran);
        Assert.False(f.Gm.Notificationpanel.activeSelf);
    }

    [Fact]
    public void IncrementsStartFromZeroAndProductIndicesFollowTheNames()
    {
        using var f = new GameFixture();
        // A missing key counts as zero, so 300 and then 50 give 350. The float call is stored as a
        // float.
        Notification.SetIncrement(PrefKeys.TotalCash, 300);
        Notification.SetIncrement(PrefKeys.TotalCash, 50);
        Notification.SetIncrement("f", 0.5f);
        Assert.Equal(350, PlayerPrefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("f"));
        Assert.Equal(5, Notification.GetEnumIndex(StockManager.ProductNames.Null));
        Assert.Equal(0, Notification.GetEnumIndex(StockManager.ProductNames.Wheat));
    }

    [Fact]
    public void TransformSnapshotsCopyWorldPoses()
    {
        using var f = new GameFixture();
        var a = new GameObject("a").transform;
        // Position and rotation are compared in world space; the angle check allows for rounding
        // in the Euler conversion.
        a.position = new System.Numerics.Vector3(1, 2, 3);
        a.eulerAngles = new System.Numerics.Vector3(0, 90, 0);
        var b = new GameObject("b").transform;
        Notification.SetTransformValues(b, Notification.GetTransformValues(a));
        Assert.Equal(a.position, b.position);
        Assert.True(Rotation.Angle(a.rotation, b.rotation) < 0.01f);
    }
}
