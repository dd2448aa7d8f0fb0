/*
 * Holds the generated content against the names the scenes ask for, in both directions: what is
 * asked for must exist, and what exists must be asked for or reserved. The names come from
 * ContentNames, which records them by loading the scenes, so a new request in a scene becomes a
 * new test case by itself. The remaining tests cover the error for an unknown name and check that
 * building a recipe again gives the same data.
 */
using KwixBird.Game.Content;

namespace KwixBird.Game.Tests.Content;

public sealed class CatalogueTests
{
    private static readonly GameContent Content = GameContent.Shared;

    /// <summary>
    /// Reading one of these lists sets off the one-time scene recording behind ContentNames.Asked.
    /// </summary>
    public static TheoryData<string> SpriteNames => ContentNames.Data(ContentNames.Sprites);
    public static TheoryData<string> ClipNames => ContentNames.Data(ContentNames.Clips);
    public static TheoryData<string> AnimationNames => ContentNames.Data(ContentNames.Animations);

    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void Every_picture_the_scenes_ask_for_exists(string name) => Assert.Equal(name, Content.Sprite(name).Name);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_sound_the_scenes_ask_for_exists(string name) => Assert.Equal(name, Content.Clip(name).Name);

    [Theory]
    [MemberData(nameof(AnimationNames))]
    public void Every_animation_the_scenes_ask_for_exists(string name) => Assert.Equal(name, Content.Animation(name).Name);

    public static TheoryData<string, IEnumerable<string>, IEnumerable<string>, IEnumerable<string>> Inventories => new()
    {
        { "picture", Content.SpriteNames, ContentNames.Asked.Sprites, ReservedContent.Sprites },
        { "sound", Content.ClipNames, ContentNames.Asked.Clips, ReservedContent.Clips },
        { "animation", Content.AnimationNames, ContentNames.Asked.Animations, ReservedContent.Animations },
    };

    [Theory]
    [MemberData(nameof(Inventories))]
    public void Everything_made_is_asked_for_by_a_scene_or_reserved_and_nothing_reserved_is_asked_for(
        string kind, IEnumerable<string> made, IEnumerable<string> asked, IEnumerable<string> reserved)
    {
        // With a, b and c made, a asked for and b reserved, c is left over and is named in the
        // message.
        Assert.True(made.Except(asked).Except(reserved).ToList() is [], $"{kind}s nobody asks for: {string.Join(", ", made.Except(asked).Except(reserved))}");
        // Once a scene starts asking for a reserved name, that name has to leave ReservedContent,
        // or this fails.
        Assert.True(reserved.Intersect(asked).ToList() is [], $"{kind}s a scene asks for are still reserved: {string.Join(", ", reserved.Intersect(asked))}");
        // Assert.Subset takes the larger set first: each reserved name must really be made.
        Assert.Subset(made.ToHashSet(), reserved.ToHashSet());
    }

    public static TheoryData<string, Action<string>> Lookups => new()
    {
        { "picture", name => Content.Sprite(name) },
        { "sound", name => Content.Clip(name) },
        { "animation", name => Content.Animation(name) },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_missing_name_is_an_error_that_names_it(string kind, Action<string> lookup)
    {
        var error = Assert.Throws<KeyNotFoundException>(() => lookup("bird_9000"));
        // The message must quote the name and say which kind of content was looked up.
        Assert.Contains("'bird_9000'", error.Message, StringComparison.Ordinal);
        Assert.Contains(kind, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Rebuilding_gives_the_same_pixels_and_samples()
    {
        // Each picture recipe is built afresh and compared with the shared copy, so a recipe may
        // not depend on unseeded randomness or on build order.
        foreach (SpriteRecipe recipe in SpriteCatalog.All)
        {
            Assert.Equal(Content.Sprite(recipe.Name).Texture.Pixels, recipe.Build().Texture.Pixels);
        }
        // For sounds, three named recipes are rebuilt as a sample.
        foreach (string name in new[] { "dandstorm", "music_illuminati_c_0", "score_4" })
        {
            Assert.Equal(Content.Clip(name).Data, SoundCatalog.All.Single(r => r.Name == name).Build().Data);
        }
    }
}
