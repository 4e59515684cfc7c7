namespace Kestal.Audio;

/// <summary>What every sound table shares whatever its sounds: its layout version and the name of no trigger.</summary>
public abstract class AudioDataBase
{
    public const int version = 1;
    public const string noneTrigger = "none";
}

/// <summary>A sound table: its sounds and every trigger they may use, with the option lists the table's editor shows.</summary>
public abstract class AudioDataBase<TSound> : AudioDataBase where TSound : class
{
    public List<TSound> sounds = new();
    public List<string> triggers = new();
    public string[] triggerOptions = { noneTrigger };
    public List<string> triggerOptionsList = new();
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
        sounds ??= new List<TSound>();
        triggers ??= new List<string>();
        triggerOptionsList = triggerOptionsUpd;
        triggerOptions = triggerOptionsList.ToArray();
    }
}
