namespace Kestal.Audio;

/// <summary>The framework's sound table (resource "Kestal/Audio/data"): its sounds and every trigger they may use.</summary>
public sealed class AudioData
{
    public const int version = 1;
    public const string noneTrigger = "none";

    public List<AudioSound> sounds = new();
    public List<string> triggers = new();
    public string[] triggerOptions = { noneTrigger };
    public List<string> triggerOptionsList = new();
    public string tempTrigger = "";
    public bool unlockTriggers;
    public int curWidth;

    public List<string> triggerOptionsUpd
    {
        get
        {
            var options = new List<string>(triggers.Count + 1) { noneTrigger };
            options.AddRange(triggers);
            return options;
        }
    }

    public void OnEnable()
    {
        sounds ??= new List<AudioSound>();
        triggers ??= new List<string>();
        triggerOptionsList = triggerOptionsUpd;
        triggerOptions = triggerOptionsList.ToArray();
    }
}
