namespace Game.Sound;

/// <summary>The sound table made by the designers (resource "VexaAudio/data"): its sounds and every trigger they may use.</summary>
public sealed class VexaAudioData
{
    public const int version = 1;
    public const string noneTrigger = "none";

    public List<VexaAudioSound> sounds = new();
    public List<string> triggers = new();
    public string[] triggerOptions = { noneTrigger };
    public List<string> triggerOptionsList = new();
    public bool loadAll;
    public string tempTrigger = "";
    public bool unlockTriggers;
    public int curWidth;

    /// <summary>"none" followed by the trigger list.</summary>
    public List<string> triggerOptionsUpd
    {
        get
        {
            var options = new List<string>(triggers.Count + 1) { noneTrigger };
            options.AddRange(triggers);
            return options;
        }
    }

    /// <summary>What the asset does when it is enabled: lists made when missing, the trigger options rebuilt.</summary>
    public void OnEnable()
    {
        sounds ??= new List<VexaAudioSound>();
        triggers ??= new List<string>();
        triggerOptionsList = triggerOptionsUpd;
        triggerOptions = triggerOptionsList.ToArray();
    }
}
