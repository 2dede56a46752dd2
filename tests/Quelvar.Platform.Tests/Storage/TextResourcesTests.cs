/*
 * Checks that embedded text is found with either slash in its name, that registering an assembly
 * twice still works, and that an unknown name gives null instead of an exception.
 */
using Quelvar.Platform.Storage;

namespace Quelvar.Platform.Tests.Storage;

public class TextResourcesTests
{
    [Theory]
    [InlineData("Localization\\Sample")]
    [InlineData("Localization/Sample")]
    public void FindsAnEmbeddedResourceByEitherSeparator(string name)
    {
        TextResources.Register(typeof(TextResourcesTests).Assembly);
        TextResources.Register(typeof(TextResourcesTests).Assembly);

        Assert.Equal("{ \"Menu.Play\": \"Играть\" }\n", TextResources.Load(name));
    }

    [Fact]
    public void AnUnknownNameGivesNothing()
    {
        TextResources.Register(typeof(TextResourcesTests).Assembly);

        Assert.Null(TextResources.Load("Localization\\Klingon"));
    }
}
