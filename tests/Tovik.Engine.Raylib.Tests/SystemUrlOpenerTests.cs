/*
 * Checks how SystemUrlOpener turns a market address into a web address by putting the package id
 * into a template; nothing is opened.
 */
namespace Tovik.Engine.Raylib.Tests;

public class SystemUrlOpenerTests
{
    /// <summary>
    /// The id is found wherever it stands in the query, and "a%26b" stays escaped, since a bare
    /// "&amp;" would end the value.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.pelloria.harborhop", "https://store.example/apps/com.pelloria.harborhop")]
    [InlineData("market://details?hl=en&id=com.pelloria.lumendrift", "https://store.example/apps/com.pelloria.lumendrift")]
    [InlineData("market://details?id=a%26b", "https://store.example/apps/a%26b")]
    [InlineData("https://pelloria.example/privacy", "https://pelloria.example/privacy")]
    public void A_store_address_opens_the_stores_web_page_and_other_addresses_open_as_they_are(string address, string opened) =>
        Assert.Equal(opened, SystemUrlOpener.WebAddress(new Uri(address), "https://store.example/apps/{id}").AbsoluteUri);

    /// <summary>
    /// Without an id the template cannot be filled, so the call throws.
    /// </summary>
    [Fact]
    public void A_store_address_without_a_package_is_refused() =>
        Assert.Throws<ArgumentException>(() => SystemUrlOpener.WebAddress(new Uri("market://details?hl=en"), "https://store.example/apps/{id}"));
}
