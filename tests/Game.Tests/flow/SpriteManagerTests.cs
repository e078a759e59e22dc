/*
 * Tests sprite lookup through SpriteManager, which loads an atlas by name from an image and a JSON
 * index, keeps it, and hands out sprites until the atlas is unloaded. The tests write atlas files
 * into a temporary world, then delete or add them between calls to tell a cached answer from a
 * fresh load.
 */
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Flow;

public class SpriteManagerTests
{
    /// <summary>
    /// Writes a 4 by 6 image and an index of two sprites. The first fits; "bad" starts at x 3 with
    /// width 4, so it ends at 7, past the image's width of 4, and must not become a sprite.
    /// </summary>
    private static void WriteAtlas(TestWorld world, string name)
    {
        var folder = Path.Combine(world.Assets, "SpriteAtlases");
        Directory.CreateDirectory(folder);
        var texture = new Texture2D(4, 6);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), texture.EncodeToPNG());
        File.WriteAllText(Path.Combine(folder, name + ".json"), $$"""
            {"name":"{{name}}","texture":"{{name}}.png","width":4,"height":6,
             "sprites":[{"name":"Tamborin_Rank_HeadIcon1","x":0,"y":0,"w":4,"h":2},{"name":"bad","x":3,"y":0,"w":4,"h":2}]}
            """);
    }

    [Fact]
    public void AnAtlasIsLoadedOnceAndCached()
    {
        using var world = new TestWorld();
        WriteAtlas(world, "HeadAtlas");
        var sprites = SpriteManager.Instance!;
        Assert.True(world.Log.Contains("[SpriteManager] 初始化完成"));
        var first = sprites.GetSprite(Consts.HeadAtlasName, "Tamborin_Rank_HeadIcon1");
        // The index gives y 0 and height 2 in an image 6 high, so the sprite's y is 6 - 0 - 2 = 4.
        Assert.NotNull(first);
        // Rows from the top in the index become rows from the bottom in the sprite.
        Assert.Equal((0f, 4f, 4f, 2f), (first!.rect.x, first.rect.y, first.rect.width, first.rect.height));
        // With the files gone, the next lookup can succeed only from memory. Unloading unused
        // assets must not drop the cached sprite either.
        Directory.Delete(Path.Combine(world.Assets, "SpriteAtlases"), recursive: true);
        Runtime.Current.Resources.UnloadUnusedAssets();
        Assert.Same(first, sprites.GetSprite(Consts.HeadAtlasName, "Tamborin_Rank_HeadIcon1"));
        Assert.Null(sprites.GetSprite(Consts.HeadAtlasName, "bad"));
        Assert.True(world.Log.Contains("[SpriteManager] 在 atlas HeadAtlas 中找不到 sprite: bad", LogLevel.Error));

        // Unloading clears the cache, so the next load goes back to the deleted folder and gives
        // null.
        sprites.UnloadAtlas(Consts.HeadAtlasName);
        Assert.True(world.Log.Contains("[SpriteManager] 已卸载 SpriteAtlas: HeadAtlas"));
        Assert.Null(sprites.LoadAtlas(Consts.HeadAtlasName));
    }

    [Fact]
    public void AMissingAtlasIsTriedAgainEveryTime()
    {
        using var world = new TestWorld();
        var sprites = SpriteManager.Instance!;
        // The expected text shows that Consts.HeadAtlas is "HeadIcon", a different atlas from
        // Consts.HeadAtlasName, which is "HeadAtlas".
        const string message = "[SpriteManager] 无法加载 SpriteAtlas: HeadIcon，请检查路径 Resources/SpriteAtlases/HeadIcon.spriteatlas 是否存在";
        Assert.Null(sprites.GetSprite(Consts.HeadAtlas, "1001"));
        Assert.Null(sprites.GetSprite(Consts.HeadAtlas, "1001"));
        // Two lookups log two errors, so a failure is not remembered. That is what lets the load
        // below succeed once the files exist.
        Assert.Equal(2, world.Log.Entries.Count(e => e.Message == message && e.Level == LogLevel.Error));
        WriteAtlas(world, Consts.HeadAtlas);
        Assert.NotNull(sprites.LoadAtlas(Consts.HeadAtlas));
    }

    [Theory]
    [InlineData("", "x", "[SpriteManager] GetSprite: atlasName 或 spriteName 不能为空")]
    [InlineData("HeadAtlas", "", "[SpriteManager] GetSprite: atlasName 或 spriteName 不能为空")]
    public void EmptyNamesAreRefusedWithoutLoading(string atlas, string sprite, string error)
    {
        using var world = new TestWorld();
        Assert.Null(SpriteManager.Instance!.GetSprite(atlas, sprite));
        Assert.True(world.Log.Contains(error, LogLevel.Error));
        Assert.False(world.Log.Contains("无法加载 SpriteAtlas"));
        Assert.Null(SpriteManager.Instance!.LoadAtlas(""));
        Assert.True(world.Log.Contains("[SpriteManager] LoadAtlas: atlasName 不能为空", LogLevel.Error));
    }
}
