using Fathom.Cloud.Http;
using Xunit;

namespace Fathom.Cloud.Tests.Server;

/// <summary>Clients keep tags across server versions and stores: the digest's text must never change.</summary>
public sealed class EntityTagTests
{
    [Theory]
    [InlineData("""{"a":{"integerValue":"1"}}""", "\"_egW6RXXIqQePNDgGMQaZGJf\"")]
    [InlineData("""{"s":{"stringValue":"é"}}""", "\"hBd2ClPNmHxb7dWSziGMnxQ5\"")]
    [InlineData(null, "\"ZAnL54C-BFpZwlKNWpfA4oBD\"")]
    public void TagsAreTheFirst18BytesOfTheSha256OfTheUtf8TextInBase64Url(string? fields, string tag) =>
        Assert.Equal(tag, EntityTags.Of(fields ?? "{\"s\":{\"stringValue\":\"" + string.Concat(Enumerable.Repeat("ab", 40000)) + "\"}}"));
}
