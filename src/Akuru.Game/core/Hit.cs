using Akuru.Engine;

namespace Akuru.Game.Core;

/// <summary>
/// The area at the top of levels 1 and 2 that catches an escaping balloon: it costs <see cref="score.worngLetter"/>,
/// counts as one of the level's balloons and asks for the next one.
/// </summary>
public sealed class Hit : Behaviour
{
    /// <summary>Set when a balloon escapes; the spawner makes the next balloon and clears it.</summary>
    public static bool balloonhit;

    public bool soundpaly;
    /// <summary>The miss sound plays once, on the first frame, only when this is 1.</summary>
    public int colcounter;
    public AudioClip? balloonMissingSound1, balloonMissingSound2, balloonMissingSound3;
    public GameObject? missingAudio;
    public List<AudioClip?> missingAudioClips = new();

    public override void Start()
    {
        missingAudioClips.Clear();
        missingAudioClips.AddRange(new[] { balloonMissingSound1, balloonMissingSound2, balloonMissingSound3 });
        var source = missingAudio?.GetComponent<AudioSource>();
        if (source != null) source.clip = missingAudioClips[Game.Random.RangeInt(0, 3)];
    }

    public override void Update()
    {
        if (soundpaly || colcounter != 1) return;
        var source = missingAudio?.GetComponent<AudioSource>();
        if (source != null)
        {
            source.volume = 0.2f;
            source.Play();
        }
        soundpaly = true;
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        var obj = other.gameObject;
        if (obj.name == BalloonFall_01.BalloonName)
        {
            balloonhit = true;
            BalloonFall_01.ballooncount++;
            Miss(obj);
        }
        else if (obj.name == balloonFsll_02.BalloonName)
        {
            balloonhit = true;
            balloonFsll_02.ballooncount++;
            Miss(obj);
        }
    }

    private void Miss(GameObject balloon)
    {
        Progress.LetterProgress.Escaped(balloon);
        Levels.LiveLists.Forget(balloon);
        score.SubtractMiss();
        ScoreLabel.ShowAtLeastZero(Scene, score.gamescoreExt.get());
        Destroy(balloon, 0.25f);
    }
}

/// <summary>The area that charges a miss for any balloon of the rising-balloon spawners that escapes.</summary>
public sealed class Hit_objectDetect : Behaviour
{
    public const string SpareTag = "Heart";

    public override void OnTriggerEnter2D(Collider2D other)
    {
        var obj = other.gameObject;
        if (obj.tag == SpareTag) return;
        Progress.LetterProgress.Escaped(obj);
        // Bonus balloons escape here too: every list lets go of what is destroyed.
        Levels.LiveLists.Forget(obj);
        score.SubtractMiss();
        ScoreLabel.ShowAtLeastZero(Scene, score.gamescore);
        Destroy(obj, 0.25f);
    }
}
