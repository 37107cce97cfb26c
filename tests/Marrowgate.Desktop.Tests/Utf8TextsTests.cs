/*
 * Checks the cache that turns a text into UTF-8 bytes ended by a zero. An equal text gets the same
 * array back, and the number kept never passes Capacity.
 */
using System.Text;
using Marrowgate.Desktop.Rendering.Interface;

namespace Marrowgate.Desktop.Tests;

public sealed class Utf8TextsTests
{
    [Theory]
    [InlineData("")]
    [InlineData("Ammo 12")]
    [InlineData("한국어 Größe")]
    public void ATextsBytesAreItsUtf8EndedByAZeroAndAreKeptForTheNextDraw(string text)
    {
        var texts = new Utf8Texts();
        var bytes = texts.Of(text);
        Assert.Equal([.. Encoding.UTF8.GetBytes(text), 0], bytes);
        // For a text that is not empty this is a new string object, so the match must be by
        // content, not by reference.
        Assert.Same(bytes, texts.Of(new string(text.AsSpan())));
    }

    [Fact]
    public void TextsThatKeepChangingStartTheCacheAgainInsteadOfGrowingIt()
    {
        var texts = new Utf8Texts();
        for (var i = 0; i < Utf8Texts.Capacity * 3; i++) texts.Of($"0:{i}");
        Assert.InRange(texts.Count, 1, Utf8Texts.Capacity);
    }
}
