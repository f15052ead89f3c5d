/*
 * Checks how Resources turns files under a temporary root into shared assets, sprites and
 * templates, how it writes an asset back as JSON, and what its errors say. A test writes its
 * files, registers the templates they name, and then loads by a path relative to the root, without
 * extension in nearly all cases. The runner field is built before the content folder, whose
 * constructor sets Resources.Root, so the root is in place when a test body starts. xUnit builds a
 * new instance for each test case, so no case sees another's folder.
 */
using System.Collections;

namespace Reelkeep.Engine.Tests.Assets;

public sealed class ResourcesTests : IDisposable
{
    private readonly HeadlessRunner runner = new();
    private readonly ContentFolder content = new();

    public void Dispose()
    {
        content.Dispose();
        runner.Dispose();
    }

    /// <summary>
    /// Kind is given as a number, 2 for WaveKind.Boss. The loader refuses the name "Boss", as one
    /// of the Faults rows shows.
    /// </summary>
    private const string MeadowJson = """
        {
          "Title": "Meadow",
          "Waves": [ { "Kind": 2, "Count": 12, "StartDelay": 1.5 } ]
        }
        """;

    [Fact]
    public void LoadAllSprites_finds_every_image_in_subfolders_as_the_sprite_a_path_would_load()
    {
        content
            .Write("Icons/Range.png", "png")
            .Write("Icons/Deep/Coin.jpg", "jpg")
            .Write("Icons/Notes.txt", "not an image")
            .Write("Levels/One.json", MeadowJson);
        // Loaded before the listing, so that the listing has to hold the sprite already handed
        // out. Coin is checked the other way round: listed first, then loaded by path.
        var known = Resources.LoadSprite("Icons/Range");

        var all = Resources.LoadAllSprites();
        // The result is sorted here, so the test does not depend on the order LoadAllSprites
        // returns. Paths come without extension, and the text and JSON files are left out.
        Assert.Equal(new[] { "Icons/Deep/Coin", "Icons/Range" }, all.Select(s => s.Path).Order(StringComparer.Ordinal));
        Assert.Contains(known, all);
        Assert.Same(Resources.LoadSprite("Icons/Deep/Coin"), all.Single(s => s.Name == "Coin"));
    }

    [Fact]
    public void LoadAll_returns_only_assets_of_the_asked_type_sorted_by_path_including_subfolders()
    {
        // Only c_declared states its type. The others have no $type, so LoadAll has to sort them
        // without it, and it must skip files of the other type rather than throw: Price is a
        // ShopAsset field, Title and Waves are LevelAsset fields.
        content
            .Write("Cfg/b_level.json", MeadowJson)
            .Write("Cfg/a_shop.json", """{ "Price": 3 }""")
            .Write("Cfg/c_declared.json", """{ "$type": "ShopAsset", "Price": 9 }""")
            .Write("Cfg/Deep/a_level.json", """{ "Title": "Deep" }""")
            .Write("Cfg/notes.txt", "not an asset");

        var shops = Resources.LoadAll<ShopAsset>("Cfg");
        var levels = Resources.LoadAll<LevelAsset>("Cfg");

        Assert.Equal(new[] { "Cfg/a_shop", "Cfg/c_declared" }, shops.Select(s => s.AssetPath));
        Assert.Equal(new[] { 3, 9 }, shops.Select(s => s.Price));
        // The order is ordinal over the whole path, so 'D' (68) comes before 'b' (98) and
        // "Cfg/Deep/a_level" precedes "Cfg/b_level". A sort that ignored case would swap them.
        Assert.Equal(new[] { "Cfg/Deep/a_level", "Cfg/b_level" }, levels.Select(l => l.AssetPath));
        Assert.Same(levels[0], Resources.LoadFirst<LevelAsset>("Cfg"));
        Assert.Equal(shops, Resources.LoadAll("Cfg", typeof(ShopAsset)));
        Assert.Same(shops[0], Resources.LoadFirst("Cfg", typeof(ShopAsset)));
        // A type that is not a data asset is a caller's mistake and throws, while a missing folder
        // gives an empty result and a missing file gives null.
        Assert.Throws<ArgumentException>(() => Resources.LoadAll("Cfg", typeof(string)));
        Assert.Empty(Resources.LoadAll<LevelAsset>("NoSuchFolder"));
        Assert.Null(Resources.Load<LevelAsset>("Cfg/missing"));
        // Asked for as the wrong type: none, and the asset stays loadable as its own type.
        Assert.Equal(9, Resources.Load<ShopAsset>("Cfg/c_declared.json")!.Price);
        Assert.Null(Resources.Load<LevelAsset>("Cfg/c_declared"));
    }

    [Fact]
    public void References_to_assets_sprites_and_templates_resolve_to_shared_instances()
    {
        content
            .Write("Levels/Meadow.json", MeadowJson)
            .Write("Levels/Hills.json", """{ "Title": "Hills" }""")
            .Write("Shop/Bow.json", """{ "Price": 5, "Icon": "Icons/Bow" }""")
            .Write("Icons/Bow.png", "png")
            .Write("Setup.json", """
                {
                  "Levels": [ "Levels/Meadow", "Levels/Hills" ],
                  "First": "Levels/Meadow",
                  "Shop": "Shop/Bow",
                  "Marker": "Templates/Marker",
                  "MarkerComponent": "Templates/Marker",
                  "Spare": [ "Levels/Hills", null ]
                }
                """);
        var template = SceneObject.CreateTemplate("Marker");
        var marker = template.AddComponent<MarkerBehaviour>();
        // Has to come before the load, because references resolve while Setup is being read and an
        // unregistered template path makes the load fail. Marker and MarkerComponent name the same
        // path; the field's type decides whether the template itself or its component is stored.
        Resources.RegisterTemplate("Templates/Marker", template);

        var setup = Resources.Load<SetupAsset>("Setup")!;

        // Setup was loaded first, so Meadow already exists as a result of resolving its
        // references. This direct load must return that same instance, not read the file a second
        // time into a new one.
        var meadow = Resources.Load<LevelAsset>("Levels/Meadow")!;
        Assert.Same(meadow, setup.First);
        Assert.Same(meadow, setup.Levels[0]);
        Assert.Same(setup.Levels[1], setup.Spare[0]);
        Assert.Null(setup.Spare[1]);
        Assert.Equal(WaveKind.Boss, meadow.Waves[0].Kind);
        Assert.Equal(12, meadow.Waves[0].Count);
        Assert.Equal(1.5f, meadow.Waves[0].StartDelay);
        Assert.Equal("Icons/Bow", setup.Shop!.Icon!.Path);
        // Path keeps the form used in the JSON, with forward slashes and no extension, while
        // FilePath is the real file with the extension that was found.
        Assert.Equal(Path.Combine(content.Root, "Icons", "Bow.png"), setup.Shop.Icon.FilePath);
        Assert.Same(template, setup.Marker);
        Assert.Same(marker, setup.MarkerComponent);
    }

    [Fact]
    public void Written_json_reads_back_with_types_first_and_references_as_paths()
    {
        content.Write("Levels/Meadow.json", MeadowJson);
        var template = SceneObject.CreateTemplate("Marker");
        template.AddComponent<MarkerBehaviour>();
        Resources.RegisterTemplate("Templates/Marker", template);
        var setup = new SetupAsset
        {
            First = Resources.Load<LevelAsset>("Levels/Meadow"),
            Marker = template,
            MarkerComponent = template.GetComponent<MarkerBehaviour>(),
        };
        setup.Levels.Add(setup.First!);

        string json = Resources.ToJson(setup);
        // Stored under a path not used before, so the load has to read the text and cannot just
        // return the setup object built above.
        content.Write("Written.json", json);
        var back = Resources.Load<SetupAsset>("Written")!;

        // Line breaks are evened out first, so the check holds whichever style the writer uses.
        Assert.StartsWith("{\n  \"$type\": \"SetupAsset\"", json.Replace("\r\n", "\n"));
        Assert.Contains("\"First\": \"Levels/Meadow\"", json);
        // Sameness proves the references went out as paths. Had the level been written inline,
        // reading it back would have made a second LevelAsset.
        Assert.Same(setup.First, back.First);
        Assert.Same(template, back.Marker);
        Assert.Same(setup.MarkerComponent, back.MarkerComponent);
    }

    public static TheoryData<string, string, string[], string> Faults => new()
    {
        // file text, asset loaded, fragments the message must hold, the serializer's own position text it must not
        { "{\n  \"Title\": \"A\"\n  \"Waves\": []\n}", "Bad", new[] { "Bad.json", "line 3, position 3", "Expected either ','" }, "LineNumber" },
        { "{\n  \"Title\": \"A\",\n  \"Waves\": [ { \"Count\": \"twelve\" } ]\n}", "Bad", new[] { "Bad.json", "line 3", "$.Waves[0].Count", "expected a value of type System.Int32" }, "Path:" },
        { "{\n  \"Waves\": [ { \"Kind\": \"Boss\" } ]\n}", "Bad", new[] { "line 2", "$.Waves[0].Kind", "WaveKind" }, "BytePosition" },
        { "{ \"Title\": \"A\", \"Tittle\": \"B\" }", "Bad", new[] { "Bad.json", "line 1", "'Tittle'", "LevelAsset" }, "Path:" },
        { "[ 1, 2 ]", "Bad", new[] { "Bad.json", "line 1, position 1", "expected a JSON object" }, "Path:" },
        { "{ \"$type\": \"NoSuchAsset\" }", "Bad", new[] { "Bad.json", "'NoSuchAsset'", "no data asset type" }, "Path:" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Malformed_files_fail_naming_file_position_and_expectation(string text, string path, string[] fragments, string rawText)
    {
        content.Write(path + ".json", text);

        var e = Assert.Throws<AssetLoadException>(() => Resources.Load<LevelAsset>(path));

        foreach (var f in fragments)
        {
            Assert.Contains(f, e.Message);
        }

        // Each row names a piece of the serializer's raw position text, so a message that merely
        // passed the inner exception's text on would fail here.
        Assert.DoesNotContain(rawText, e.Message);
        Assert.Equal(path, e.AssetPath);
    }

    public static TheoryData<string, string[]> DanglingReferences => new()
    {
        { "{ \"Levels\": [ \"Levels/Meadow\",\n \"Levels/Gone\" ] }", new[] { "Setup.json", "line 2", "$.Levels", "LevelAsset at 'Levels/Gone'", "no asset is stored there" } },
        { "{ \"Shop\": \"Shop/Gone\" }", new[] { "ShopAsset at 'Shop/Gone'" } },
        { "{ \"First\": \"Shop/Bow\" }", new[] { "asset 'Shop/Bow'", "Bow.json", "'Price'", "LevelAsset" } },
        { "{ \"First\": \"Shop/Typed\" }", new[] { "LevelAsset at 'Shop/Typed'", "of another type" } },
        { "{ \"Marker\": \"Templates/Gone\" }", new[] { "$.Marker", "template at 'Templates/Gone'" } },
        { "{ \"MarkerComponent\": \"Templates/Empty\" }", new[] { "MarkerBehaviour on the template 'Templates/Empty'" } },
        { "{ \"First\": 7 }", new[] { "expected an asset path string for a LevelAsset, found a number" } },
    };

    [Theory]
    [MemberData(nameof(DanglingReferences))]
    public void Dangling_references_fail_the_asset_that_holds_them(string text, string[] fragments)
    {
        content
            .Write("Levels/Meadow.json", MeadowJson)
            .Write("Shop/Bow.json", """{ "Price": 5 }""")
            .Write("Shop/Typed.json", """{ "$type": "ShopAsset", "Price": 5 }""")
            .Write("Setup.json", text);
        // Registered without a MarkerBehaviour, so that its row fails for the missing component
        // and not for a missing template.
        Resources.RegisterTemplate("Templates/Empty", SceneObject.CreateTemplate("Empty"));

        var e = Assert.Throws<AssetLoadException>(() => Resources.Load<SetupAsset>("Setup"));

        foreach (var f in fragments)
        {
            Assert.Contains(f, e.Message);
        }
    }

    [Fact]
    public void A_broken_referenced_file_is_reported_under_its_own_name_and_cycles_are_refused()
    {
        // Meadow has no value after "Title", so loading Setup fails one level down. Loop/A needs
        // Loop/B, which needs Loop/A before that is finished; without a refusal the two would load
        // each other without end.
        content
            .Write("Levels/Meadow.json", "{ \"Title\": }")
            .Write("Setup.json", """{ "First": "Levels/Meadow" }""")
            .Write("Loop/A.json", """{ "Next": "Loop/B" }""")
            .Write("Loop/B.json", """{ "Next": "Loop/A" }""");

        var broken = Assert.Throws<AssetLoadException>(() => Resources.Load<SetupAsset>("Setup"));
        // The exception carries the path of the file that is broken, not of Setup, which the
        // caller asked for.
        Assert.Equal("Levels/Meadow", broken.AssetPath);
        Assert.Contains("Meadow.json at line 1", broken.Message);

        var loop = Assert.Throws<AssetLoadException>(() => Resources.Load<SetupAsset>("Loop/A"));
        Assert.Contains("'Loop/A'", loop.Message);
        Assert.Contains("refers back to itself", loop.Message);
    }

    [Fact]
    public void Registered_assets_win_over_files_and_the_reset_point_forgets_everything()
    {
        content.Write("Levels/Meadow.json", MeadowJson);
        // Loaded from disk first, so that Register has to replace an instance already handed out
        // for this path.
        var fromDisk = Resources.Load<LevelAsset>("Levels/Meadow")!;
        var inMemory = new LevelAsset { Title = "Memory" };
        Resources.Register("Levels/Meadow", inMemory);
        Resources.Register("Levels/Extra", new LevelAsset { Title = "Extra" });

        Assert.Same(inMemory, Resources.Load<LevelAsset>("Levels/Meadow"));
        // Sorted by path, Levels/Extra before Levels/Meadow. The registered Meadow takes the place
        // of the file, so two entries come back and not three.
        Assert.Equal(new[] { "Extra", "Memory" }, Resources.LoadAll<LevelAsset>("Levels").Select(l => l.Title));
        Assert.Equal("Levels/Meadow", inMemory.AssetPath);

        // Building another runner is the reset point. The root is set again after it so that the
        // file can be found, and the level read from it is a new object. Levels/Extra existed only
        // in memory, so null shows that the registration is gone.
        using var fresh = new HeadlessRunner();
        Resources.Root = content.Root;
        var again = Resources.Load<LevelAsset>("Levels/Meadow")!;
        Assert.Equal("Meadow", again.Title);
        Assert.NotSame(fromDisk, again);
        Assert.Null(Resources.Load<LevelAsset>("Levels/Extra"));
    }

    [Fact]
    public void An_asynchronous_request_completes_on_a_later_frame_inside_a_routine()
    {
        content.Write("Levels/Meadow.json", MeadowJson);
        var host = new SceneObject("Host").AddComponent<Loader>();

        // StartCoroutine runs the routine up to its first yield at once, which is why Request is
        // already set on the next lines while Loaded is still null.
        host.StartCoroutine(host.LoadLevel("Levels/Meadow"));
        Assert.Null(host.Loaded);
        Assert.False(host.Request!.IsDone);

        // One frame both completes the request and resumes the routine waiting on it, so Loaded is
        // filled by the time Step returns.
        runner.Step();
        Assert.Equal("Meadow", host.Loaded!.Title);
        Assert.Equal(1f, host.Request.Progress);
        Assert.Null(Resources.LoadAsync<LevelAsset>("Levels/Gone").Asset);

        // Polled rather than yielded, with the game paused: it still finishes.
        Time.TimeScale = 0f;
        // This level is already loaded, yet the request still goes through a frame. It then yields
        // the shared instance and raises Completed exactly once.
        var polled = Resources.LoadAsync<LevelAsset>("Levels/Meadow");
        int completions = 0;
        polled.Completed += _ => completions++;
        runner.Step();
        Assert.True(polled.IsDone);
        Assert.Equal(1, completions);
        Assert.Same(host.Loaded, polled.Asset);
    }

    /// <summary>
    /// Keeps the request in a field before yielding it, so the test can look at it while the
    /// routine waits. Loaded is assigned only after the wait, which makes it the sign that the
    /// routine was resumed.
    /// </summary>
    private sealed class Loader : Behaviour
    {
        public ResourceRequest? Request;
        public LevelAsset? Loaded;

        public IEnumerator LoadLevel(string path)
        {
            Request = Resources.LoadAsync<LevelAsset>(path);
            yield return Request;
            Loaded = (LevelAsset?)Request.Asset;
        }
    }
}
