/*
 * Checks lookup and listing in DataProvider through a small catalogue of items. Create registers
 * the catalogue under the name that ItemProvider asks for, and returns both so a test can compare
 * the provider's lists with the catalogue's own.
 */
using Engine.Resources;
using VuziRoru.Data;

namespace VuziRoru.Tests.Data;

public sealed class DataProviderTests
{
    public sealed class Item(string id, int tag) : IDefinition
    {
        /// <summary>
        /// Ids may repeat; Tag tells such items apart.
        /// </summary>
        public string Id { get; } = id;
        public int Tag { get; } = tag;
    }

    public sealed class ItemDb : BaseDb<Item>;

    sealed class ItemProvider(IResources resources) : DataProvider<ItemDb, Item>(resources, "ItemDb");

    static (ItemProvider Provider, ItemDb Db) Create(params Item[] items)
    {
        var db = new ItemDb { Entries = [.. items] };
        var resources = new FakeResources();
        resources.Register("ItemDb", db);
        return (new ItemProvider(resources), db);
    }

    [Theory]
    [InlineData("a", 1)]
    [InlineData("b", 3)]
    [InlineData("A", null)]
    [InlineData("a ", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void GetData_finds_the_first_exact_case_sensitive_match(string? id, int? expectedTag)
    {
        // Two items share the id "a", so tag 1 shows that the first wins over tag 2. Ids without
        // an exact match, null included, give null, not an exception.
        var (provider, _) = Create(new Item("a", 1), new Item("a", 2), new Item("b", 3));

        Assert.Equal(expectedTag, provider.GetData(id)?.Tag);
    }

    [Fact]
    public void GetAllData_is_the_catalogues_live_list_in_authored_order()
    {
        var (provider, db) = Create(new Item("z", 1), new Item("a", 2));

        // Same reference, not a copy: a change to the catalogue's list shows through the provider.
        Assert.Same(db.Entries, provider.GetAllData());
        Assert.Same(db.Data, provider.GetAllData());
        Assert.Equal(["z", "a"], provider.GetAllData().Select(i => i.Id));
    }

    [Fact]
    public void A_missing_catalogue_stops_construction_naming_it()
    {
        var error = Assert.Throws<ContentException>(() => new ItemProvider(new FakeResources()));
        Assert.Contains("ItemDb", error.Message);
    }
}
