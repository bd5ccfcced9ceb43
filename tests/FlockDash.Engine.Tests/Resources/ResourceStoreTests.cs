/*
 * Tests how the resource store finds texts and sprites by name, what it gives back for missing or
 * broken ones, and what it logs. A test writes its files below a temporary folder with Write,
 * starts an engine context on that folder with Start, and then loads through the store. LinesAbout
 * counts log lines, which shows that a problem is reported once and not on each load. Dispose
 * closes the context and deletes the folder.
 */
namespace FlockDash.Engine.Tests.Resources;

/// <summary>Texts and sprites by name, from a small content folder built for each test.</summary>
public sealed class ResourceStoreTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests that run at the same time out of each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "flockdash-resources-" + Guid.NewGuid().ToString("N"));
    private EngineContext? _ctx;

    /// <summary>
    /// One level below the root, so that a test can put files beside the content folder and not
    /// just in it.
    /// </summary>
    private string Content => Path.Combine(_root, "content");

    public void Dispose()
    {
        // The context goes before its folder does, since its data directory lies in there. A
        // failed delete with an IOException, such as a missing folder or a file in use, is ignored
        // so that it does not fail the test.
        _ctx?.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Creates missing folders on the way and replaces a file that is already there, which the
    /// tests with changed files rely on.
    /// </summary>
    private void Write(string relativePath, string text)
    {
        var path = Path.Combine(Content, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Keeps the context in the field for LinesAbout and Dispose. A second call overwrites it, so a
    /// test that starts twice has to dispose of the first context itself.
    /// </summary>
    private EngineContext Start()
    {
        _ctx = new EngineContext(new EngineOptions
        {
            DataDir = Path.Combine(_root, "data"), Seed = 1, LogToConsole = false, LogToFile = false, ContentRoot = Content,
        });
        return _ctx;
    }

    /// <summary>
    /// Reads the log of the latest context, so Start must have run first. The match is exact in
    /// case and takes any part of the message.
    /// </summary>
    private int LinesAbout(string fragment) => _ctx!.Log.Tail.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// The cases cover .txt, .json and .csv files and a file with no extension, whose name is used
    /// as it stands.
    /// </summary>
    [Theory]
    [InlineData("LanguageRef/lang_eng", "LanguageRef/lang_eng.txt")]
    [InlineData("Version", "Version")]
    [InlineData("tuning/game_stats", "tuning/game_stats.json")]
    [InlineData("LanguageRef/table", "LanguageRef/table.csv")]
    public void Text_IsFoundByItsNameWithoutTheExtension(string name, string file)
    {
        Write(file, "content of " + file);
        var ctx = Start();
        Assert.Equal("content of " + file, ctx.Resources.LoadText(name));
        // The static entry must reach the same content as the context's own store. The full name
        // is needed because plain Resources would mean this test's namespace here.
        Assert.Equal("content of " + file, FlockDash.Engine.Resources.LoadText(name));
    }

    [Fact]
    public void MissingText_IsNull_AndLoggedOnce()
    {
        var ctx = Start();
        Assert.Null(ctx.Resources.LoadText("LanguageRef/lang_klingon"));
        Assert.Null(ctx.Resources.LoadText("LanguageRef/lang_klingon"));
        // The search text includes the quotation marks, so it counts messages that quote the whole
        // name. Two failed loads leave one line.
        Assert.Equal(1, LinesAbout("\"LanguageRef/lang_klingon\""));
    }

    [Fact]
    public void NamesThatClimbOutOfTheContentFolder_AreNotRead()
    {
        // a sibling folder whose name starts like the content folder's
        Directory.CreateDirectory(_root);
        // The full path of this file begins with the same characters as the content folder's path,
        // so a bare prefix comparison would take it for a file inside. The same holds for the
        // folder beside it.
        File.WriteAllText(Path.Combine(_root, "content-old.txt"), "outside");
        Directory.CreateDirectory(Path.Combine(_root, "content-old"));
        File.WriteAllText(Path.Combine(_root, "content-old", "secret.txt"), "outside");
        Write("Version", "1.0");
        var ctx = Start();
        Assert.Null(ctx.Resources.LoadText("../content-old/secret"));
        Assert.Null(ctx.Resources.LoadText("../content-old"));
        Assert.Null(ctx.Resources.ContentPath("../content-old/secret.txt"));
        // A proper name still loads, so the nulls above do not come from a store that finds
        // nothing.
        Assert.Equal("1.0", ctx.Resources.LoadText("Version"));
    }

    [Fact]
    public void Sprite_IsFoundByItsFileNameInAnyArtFolder_WithTheSizeOfItsPicture()
    {
        // The two pictures state their size differently: this one by width and height, one of them
        // with a px suffix, the other by a viewBox alone, whose last two numbers give 64 x 48.
        Write("art/road/obstacle_crate.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"120\" height=\"80px\"><rect width=\"120\" height=\"80\"/></svg>");
        Write("art/sheep/sheep_pip_jump.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 64 48\"><rect width=\"64\" height=\"48\"/></svg>");
        var ctx = Start();

        var crate = ctx.Resources.LoadSprite("obstacle_crate");
        Assert.False(crate.IsPlaceholder);
        Assert.Equal((120f, 80f), (crate.WidthPx, crate.HeightPx));
        // At the default of 100 pixels per unit, 120 x 80 pixels are 1.2 x 0.8 units.
        Assert.Equal(new Vector2(1.2f, 0.8f), crate.Size);
        Assert.Same(crate, FlockDash.Engine.Resources.LoadSprite("obstacle_crate"));

        var sheep = ctx.Resources.LoadSprite("sheep_pip_jump");
        Assert.Equal((64f, 48f), (sheep.WidthPx, sheep.HeightPx));
        Assert.Equal(new Vector2(0.5f, 0.5f), sheep.Pivot);
        Assert.EndsWith(Path.Combine("sheep", "sheep_pip_jump.svg"), ctx.Resources.SpritePath("sheep_pip_jump"));
        Assert.Equal(0, LinesAbout("Resources:"));
    }

    [Fact]
    public void SpriteRecords_OutliveUnloadingUnusedAssets_WithoutReadingThePictureAgain()
    {
        Write("art/road/obstacle_crate.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"120\" height=\"80\"/>");
        var ctx = Start();
        var crate = ctx.Resources.LoadSprite("obstacle_crate");

        // a picture read again would now come back 10 x 10
        Write("art/road/obstacle_crate.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"/>");
        // Unloading is called through the static entry and through the store, and the sprite
        // record must survive both. Getting the same object with 120 x 80 shows that the changed
        // file was not read.
        FlockDash.Engine.Resources.UnloadUnusedAssets();
        ctx.Resources.UnloadUnusedAssets();
        var again = ctx.Resources.LoadSprite("obstacle_crate");

        Assert.Same(crate, again);
        Assert.Equal((120f, 80f), (again.WidthPx, again.HeightPx));
    }

    [Fact]
    public void MissingSprite_IsAPlaceholder_LoggedOnce()
    {
        var ctx = Start();
        var first = ctx.Resources.LoadSprite("obstacle_unicorn");
        // Unloading between the two loads shows that the store still knows it has reported this
        // name, so the second load adds no line.
        ctx.Resources.UnloadUnusedAssets();
        var again = ctx.Resources.LoadSprite("obstacle_unicorn");

        Assert.True(first.IsPlaceholder);
        Assert.True(again.IsPlaceholder);
        Assert.Equal((100f, 100f), (first.WidthPx, first.HeightPx));
        // The placeholder handed out for the name does not make the store claim that it has the
        // sprite.
        Assert.False(ctx.Resources.HasSprite("obstacle_unicorn"));
        Assert.Equal(1, LinesAbout("\"obstacle_unicorn\""));
    }

    [Fact]
    public void SpriteSettings_SetPivotAndPixelsPerUnit_AndAMalformedFileIsLoggedWithCentredPivots()
    {
        Write("art/road/floor_tile_standard.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200\" height=\"100\"/>");
        // The pivot is at the middle of one edge, and 50 pixels per unit make the 200 x 100
        // picture 200 / 50 = 4 units wide and 100 / 50 = 2 high.
        Write("art/sprites.json", "{ \"floor_tile_standard\": { \"pivot\": [0.5, 1.0], \"ppu\": 50 } }");
        var ctx = Start();
        var tile = ctx.Resources.LoadSprite("floor_tile_standard");
        Assert.Equal(new Vector2(0.5f, 1f), tile.Pivot);
        Assert.Equal(new Vector2(4f, 2f), tile.Size);
        // The changed settings are checked with a new context, and this one must be closed here
        // because the field will soon hold the next.
        ctx.Dispose();

        // The pivot is one number where a pair is expected. The sprite still loads, with the pivot
        // back at the centre, and the fault is logged once.
        Write("art/sprites.json", "{ \"floor_tile_standard\": { \"pivot\": 0.5 } }");
        ctx = Start();
        Assert.Equal(new Vector2(0.5f, 0.5f), ctx.Resources.LoadSprite("floor_tile_standard").Pivot);
        Assert.Equal(1, LinesAbout("sprites.json is malformed"));
    }

    [Fact]
    public void AnUnreadablePicture_IsLogged_AndDrawnAtAPlaceholderSize()
    {
        // The text breaks off inside an attribute, so it is not valid XML and the 12 must not be
        // taken as a width. The size falls back to 100 x 100.
        Write("art/road/broken.svg", "<svg width=\"12");
        var ctx = Start();
        var s = ctx.Resources.LoadSprite("broken");
        Assert.Equal((100f, 100f), (s.WidthPx, s.HeightPx));
        Assert.Equal(1, LinesAbout("broken.svg"));
    }
}
