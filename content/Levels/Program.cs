using System.Text.Json;
using Content.Levels;

// dotnet run --project content/Levels -- [--clips assets/Clips] [--out assets/package/assets]
// Writes <clip>_Easy|Normal|Hard.mzlvl for every song and tutorial_tutorial.mzlvl; deterministic.
string clips = "assets/Clips", output = "assets/package/assets";
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--clips") clips = args[i + 1];
    else if (args[i] == "--out") output = args[i + 1];
}
Directory.CreateDirectory(output);
int written = 0;
int songIndex = 0;
foreach (string path in Directory.GetFiles(clips, "*.json").OrderBy(p => p, StringComparer.Ordinal))
{
    string name = Path.GetFileNameWithoutExtension(path);
    if (name is "click_test_long" or "menu_loop") continue;
    var song = JsonSerializer.Deserialize<SongInfo>(File.ReadAllText(path)) ?? throw new InvalidDataException(path);
    if (string.IsNullOrEmpty(song.name)) song.name = name;
    if (name == "tutorial")
    {
        File.WriteAllText(Path.Combine(output, name + "_tutorial.mzlvl"), LevelWriter.WriteTutorial(song));
        written++;
        continue;
    }
    // Every third song has a boss on Hard, every sixth on Normal too.
    int index = songIndex++;
    foreach (string difficulty in new[] { "Easy", "Normal", "Hard" })
    {
        bool boss = difficulty == "Hard" && index % 3 == 0 || difficulty == "Normal" && index % 6 == 0;
        File.WriteAllText(Path.Combine(output, name + "_" + difficulty + ".mzlvl"), LevelWriter.Write(song, difficulty, boss));
        written++;
    }
}
Console.WriteLine($"{written} levels written to {output}");
