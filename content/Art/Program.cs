/*
 * Command-line entry point that regenerates the art. Main reads the options, then runs the
 * builders one after another and saves their path and image pairs under the output root, counting
 * files as it goes. Figures write themselves, and the character and pet figures are kept for the
 * portraits and the contact sheet. The optional preview comes last because it loads its resources
 * from the folder just written. The exit code is 0 on success, 2 for a bad argument and 1 when the
 * preview logged errors.
 */
using Content.Art.Figures;
using Content.Art.Kit;
using Content.Art.Menus;
using Content.Art.Notes;
using Content.Art.Play;
using Content.Art.Preview;
using Content.Art.Scenery;
using Engine;

namespace Content.Art;

/// <summary>
/// Generates the game's art: note looks, effects and backgrounds as PNGs under Art/, and the skeleton figures
/// (player characters, companions, boss, meteorites, smash enemy, hit and pickup effects) as Skeletons/*.json with
/// their parts. Deterministic: the committed files are reproduced byte for byte. Run from the repository root:
///
///     dotnet run --project content/Art -- --out assets/Resources [--preview showcase.png]
///
/// --preview renders the showcase scene (every figure and note look) with a software renderer into a PNG; --sheet
/// draws the contact sheet of every character and pet, in colour and in the locked look.
/// </summary>
public static class Program
{
    public static int Main(string[] _args)
    {
        // Relative to the current directory, which is why the tool is meant to be run from the
        // repository root.
        string outRoot = Path.Combine("assets", "Resources");
        string? preview = null, sheet = null;
        float previewTime = 0.6f;
        for (int i = 0; i < _args.Length; i++)
        {
            switch (_args[i])
            {
                // The guard asks for a following value, so an option given last without one falls
                // through to the default case and is reported as unknown. The ++i consumes the
                // value, so the loop does not read it as an option.
                case "--out" when i + 1 < _args.Length: outRoot = _args[++i]; break;
                case "--preview" when i + 1 < _args.Length: preview = _args[++i]; break;
                case "--sheet" when i + 1 < _args.Length: sheet = _args[++i]; break;
                case "--time" when i + 1 < _args.Length:
                    // Invariant culture makes 0.6 parse the same on machines that use a decimal
                    // comma. Text that is not a number throws here, before any file is written.
                    previewTime = float.Parse(_args[++i], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"Unknown argument '{_args[i]}'. Usage: [--out DIR] [--preview FILE.png] [--time SECONDS] [--sheet FILE.png]");
                    return 2;
            }
        }

        int files = 0;
        foreach (var (path, image) in NoteArt.Build())
        {
            Output.SavePng(outRoot, path, image);
            files++;
        }
        foreach (var (path, image) in TutorialArt.Build())
        {
            Output.SavePng(outRoot, path, image);
            files++;
        }
        foreach (var (path, image) in DigitArt.Build())
        {
            Output.SavePng(outRoot, path, image);
            files++;
        }
        // MenuArt exists in both the Play and Menus namespaces, which are both imported, so the
        // bare name would be ambiguous.
        foreach (var (path, image) in Play.MenuArt.Build())
        {
            Output.SavePng(outRoot, path, image);
            files++;
        }
        foreach (var (path, image) in Menus.MenuArt.Build())
        {
            Output.SavePng(outRoot, path, image);
            files++;
        }
        foreach (var (path, image) in CollectionArt.Build())
        {
            Output.SavePng(outRoot, path, image);
            files++;
        }
        foreach (var (path, image) in EndSongArt.Build())
        {
            Output.SavePng(outRoot, path, image);
            files++;
        }
        foreach (var (path, image) in Screens.ChestArt.Build())
        {
            Output.SavePng(outRoot, path, image);
            files++;
        }
        foreach (var (path, image) in ShopArt.Build())
        {
            Output.SavePng(outRoot, path, image);
            files++;
        }
        foreach (var (path, image) in LobbyRowArt.Build())
        {
            Output.SavePng(outRoot, path, image);
            files++;
        }
        foreach (var (path, image) in LobbyBarArt.Build())
        {
            Output.SavePng(outRoot, path, image);
            files++;
        }
        foreach (var (path, image) in SkillArt.Build())
        {
            Output.SavePng(outRoot, path, image);
            files++;
        }
        foreach (var (path, image) in Panels.PlayPanelArt.Build())
        {
            Output.SavePng(outRoot, path, image);
            files++;
        }
        foreach (var (path, image) in Screens.ScreensArt.Build())
        {
            Output.SavePng(outRoot, path, image);
            files++;
        }
        // The album list's path is built from the output root, so a different --out also points
        // this builder at a different list.
        foreach (var (path, image) in CarouselArt.Build(Path.Combine(outRoot, "Meta", "MetaList", "AlbumList.json")))
        {
            Output.SavePng(outRoot, path, image);
            files++;
        }
        // The scenario's name serves twice: as the file name here and as the key by which
        // Backgrounds.Draw picks the scenery.
        foreach (var s in Scenario.All)
        {
            Output.SavePng(outRoot, $"Art/Backgrounds/{s.name}", Backgrounds.Draw(s));
            files++;
        }
        // Held in variables because these two figures are used again below, for the portraits and
        // the sheet.
        var characters = OruFigure.Build();
        var pets = PetFigure.Build();
        foreach (var figure in new[]
                 {
                     characters, pets, BossFigure.Build(), BossFigure.BuildMeteorites(),
                     EnemyFigure.Build(), EffectFigures.BuildHit(), EffectFigures.BuildPickup(),
                 })
            files += figure.Write(outRoot);
        var characterData = FigureRenderer.Load(characters);
        var petData = FigureRenderer.Load(pets);
        foreach (var (path, image) in Portraits.Build(characterData, petData))
        {
            Output.SavePng(outRoot, path, image);
            files++;
        }
        Console.WriteLine($"Wrote {files} files under {outRoot}");

        // The sheet's path is used as given, not placed under the output root, and the sheet is
        // not part of the count above.
        if (sheet is not null)
        {
            Engine.Imaging.Png.Save(Portraits.Sheet(characterData, petData), sheet);
            Console.WriteLine($"Contact sheet written to {sheet}");
        }
        if (preview is not null) return RenderPreview(outRoot, preview, previewTime);
        return 0;
    }

    /// <summary>
    /// Runs the showcase scene without a window and saves its last frame. The engine is reset and
    /// given its host, renderer and resource root before the scene is loaded.
    /// </summary>
    static int RenderPreview(string resourcesRoot, string file, float seconds)
    {
        EngineLoop.Reset();
        var host = new HeadlessHost();
        host.Attach();
        var backend = new SoftwareBackend(540, 960);
        EngineLoop.renderer = backend;
        Resources.root = Path.GetFullPath(resourcesRoot);
        int errors = 0;
        // Added before the scene is registered and loaded, so errors logged while it is being
        // built count too.
        Debug.AddListener((text, type) =>
        {
            if (type is LogType.Error or LogType.Exception) errors++;
        });
        SceneManager.Register(Visual.Showcase.ShowcaseScene.Name, Visual.Showcase.ShowcaseScene.Build);
        SceneManager.LoadScene(Visual.Showcase.ShowcaseScene.Name);
        // Time is turned into steps at 60 a second: the default 0.6 gives 36. At least one step
        // runs, so a time of zero or less still goes through a frame.
        host.Step(Math.Max(1, (int)(seconds * 60f)));
        backend.TakeScreenshot(file);
        Console.WriteLine($"Preview written to {file} ({errors} errors logged)");
        // The picture is saved even when errors were logged; only the exit code tells a calling
        // script about them.
        return errors == 0 ? 0 : 1;
    }
}
