using Engine;
using Engine.Raylib;

namespace App;

internal static class Program
{
    public const string Company = "Marzolette";
    public const string Product = "Oru Rhythm";

    static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        Application.Configure(Company, Product);
        App.Online.EmbeddedServerStart.Begin();
        // The readers of the configuration the main scene starts with are compiled on a worker meanwhile.
        Resources.PrepareJsonReaders((typeof(Kestal.Data), "Kestal/config"), (typeof(Game.MetaList), "Meta/MetaList/CharacterList"),
            (typeof(Game.ProgressionConfig), "Meta/ProgressionConfig"), (typeof(Game.GachaConfig), "Meta/GachaConfig"),
            (typeof(Game.MetaList), "Meta/MetaList/AlbumList"), (typeof(Game.Sound.VexaAudioData), null));
        Scenes.RegisterAll();
        if (options.benchLobby is string pass) return App.Tour.LobbyBenchmark.Run(pass == "quick", pass == "who");
        var first = options.scene ?? Scenes.First;
        Game.FirstLaunchTutorial.pastTutorial = options.pastTutorial;
        if (options.play is not null)
        {
            // The song is played in the main scene, through the song manager, as the song screen starts one.
            App.Play.PlayScene.song = options.play;
            App.Play.PlayScene.autoplay = options.autoplay;
            App.Play.PlayScene.pet = options.pet;
            first = App.Start.MainScene.Name;
        }
        if (options.playThrough is int rounds)
        {
            if (options.play is not null)
            {
                Console.Error.WriteLine("error: --play-through starts from the lobby and cannot be combined with --play");
                return 2;
            }
            App.Tour.PlayThrough.rounds = rounds;
            App.Tour.PlayThrough.shots = options.shots;
            App.Start.MainScene.playThrough = true;
            // The walk starts at the splash, as a player's launch does.
            if (options.soak is double minutes) App.Tour.Soak.Install(minutes);
        }
        if (!SceneManager.IsRegistered(first))
        {
            Console.Error.WriteLine($"error: no scene named '{first}' (known: {string.Join(", ", Scenes.Names)})");
            return 2;
        }

        var hostOptions = new HostOptions
        {
            title = Product,
            // The walk ends the run itself when it is done.
            frames = options.frames ?? (options.playThrough is not null ? int.MaxValue : null),
            screenshotPath = options.screenshot,
            keepFrames = options.shots is not null,
            onStart = () => SceneManager.LoadScene(first),
        };
        IHost host = options.headless ? new HeadlessHost() : new RaylibHost();
        int code = host.Run(hostOptions);
        // A walk that failed a step, or never reached its end, fails the run.
        if (options.soak is null && options.playThrough is not null && !App.Tour.PlayThrough.succeeded && code == 0) code = 1;
        // The soak judges the walk itself: every step done, and no error line after the first round.
        if (options.soak is not null && !(App.Tour.Soak.passed && App.Tour.PlayThrough.finished) && code == 0) code = 1;
        return code;
    }
}
