namespace Tovik;

/// <summary>Start-up settings: which audio source plays which sound, and the tutorial's section table.</summary>
public class GameInitData
{
    /// <summary>One audio source and the sounds it plays.</summary>
    public struct AudioStruct
    {
        public Enum.AudioSource AudioSource;
        public Enum.Sound[] Sounds;
    }

    public AudioStruct[] AudioTypeData = [];

    public int[] TutorialSectionStep = [];

    public int[] TutorialExcludeStepArray = [];

    /// <summary>One step of the guided tour: where its box stands and whether the screen is dimmed.</summary>
    public struct TutorialTourStep
    {
        public int Step;
        public TutorialBox.Position Box;
        public bool Dim;

        /// <summary>The step shows the bare menu: whatever panel the tour opened closes first.</summary>
        public bool Menu;
    }

    /// <summary>The guided tour's steps; a step the table does not list ends the tour.</summary>
    public TutorialTourStep[] TutorialTour = [];

    /// <summary>Called once after loading; the settings need no preparation.</summary>
    public void Initialize()
    {
    }

    /// <summary>The source of the first entry that lists <paramref name="sound"/>.</summary>
    /// <exception cref="InvalidOperationException">No entry lists the sound; every sound must be routed.</exception>
    public Enum.AudioSource GetAudioType(Enum.Sound sound)
    {
        foreach (var entry in AudioTypeData)
        {
            if (entry.Sounds != null && Array.IndexOf(entry.Sounds, sound) >= 0)
            {
                return entry.AudioSource;
            }
        }

        throw new InvalidOperationException("GameInitData routes no audio source for the sound " + sound + ".");
    }
}
