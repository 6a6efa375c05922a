/*
 * Checks the exact JSON text that DataHandler puts into PlayerPrefs and what it reads back from
 * it. DataHandler.dataName is shared static state that picks the key, so a test sets it before a
 * Save or Get and changes it to move to another entry. The raw string is compared as well as the
 * round trip, so a change of format shows up even when writing and reading still agree with each
 * other.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.persistence;

public class DataHandlerTests
{
    [Fact]
    public void ArraysAndListsAreStoredInTheListWrapperAndReadBackInOrder()
    {
        using var f = new GameFixture();
        DataHandler.dataName = PrefKeys.MyStorage;
        var stock = new[] { 0f, 1.5f, 2f, 0f, 10f, 0.25f };
        DataHandler.Save(stock);
        Assert.Equal("{\"_list\":[0,1.5,2,0,10,0.25]}", PlayerPrefs.GetString(PrefKeys.MyStorage));
        Assert.Equal(stock, DataHandler.GetArray<float>());

        DataHandler.dataName = "names";
        DataHandler.Save(new List<string> { "a", "b" });
        Assert.Equal("{\"_list\":[\"a\",\"b\"]}", PlayerPrefs.GetString("names"));
        Assert.Equal(new[] { "a", "b" }, DataHandler.GetList<string>());
    }

    [Fact]
    public void BytesAreNumbersAndRecordsKeepTheirFieldNames()
    {
        using var f = new GameFixture();
        DataHandler.dataName = PrefKeys.Text;
        // Many JSON writers turn a byte array into base64 text; here it must stay a list of plain
        // numbers.
        DataHandler.Save(new byte[] { 137, 80, 255 });
        Assert.Equal("{\"_list\":[137,80,255]}", PlayerPrefs.GetString(PrefKeys.Text));
        Assert.Equal(new byte[] { 137, 80, 255 }, DataHandler.GetArray<byte>());

        DataHandler.dataName = "obj";
        DataHandler.Save(new TransfromObj { position = new Vector3(1, 2.5f, -3), rotation = new Vector3(0, 90, 0) });
        Assert.Equal("{\"position\":{\"x\":1,\"y\":2.5,\"z\":-3},\"rotation\":{\"x\":0,\"y\":90,\"z\":0}}",
            PlayerPrefs.GetString("obj"));
        Assert.Equal(new Vector3(1, 2.5f, -3), DataHandler.Get<TransfromObj>()!.position);
    }

    [Fact]
    public void EachKeyIsSeparateAndMissingKeysGiveNothing()
    {
        using var f = new GameFixture();
        DataHandler.dataName = "A";
        DataHandler.Save(new[] { 1f });
        DataHandler.dataName = "B";
        DataHandler.Save(new[] { 2f });
        // Going back to A after writing B shows that the second Save did not land on the first
        // key.
        DataHandler.dataName = "A";
        Assert.Equal(new[] { 1f }, DataHandler.GetArray<float>());

        DataHandler.dataName = "never written";
        Assert.Null(DataHandler.Get<TransfromObj>());
        // With no entry a record is null, but an array or list is empty, so it can be looped over
        // without a null check.
        Assert.Empty(DataHandler.GetArray<float>());
        Assert.Empty(DataHandler.GetList<int>());
    }

    [Fact]
    public void DamagedTextGivesNothingWithAWarning()
    {
        using var f = new GameFixture();
        // The text stops inside the list. Nothing is salvaged from it, not even the 1 that was
        // complete.
        PlayerPrefs.SetString("broken", "{\"_list\":[1,2");
        DataHandler.dataName = "broken";
        Assert.Empty(DataHandler.GetArray<float>());
        Assert.Null(DataHandler.Get<TransfromObj>());
        Assert.NotEmpty(f.Host.Warnings);
    }

    [Theory]
    [InlineData(0, 0, "Catagory0ElementLock0")]
    [InlineData(1, 3, "Catagory1ElementLock3")]
    [InlineData(12, 10, "Catagory12ElementLock10")]
    public void CompositeKeysJoinPlainNumbers(int category, int element, string expected) =>
        Assert.Equal(expected, PrefKeys.ElementLock(category, element));
}
