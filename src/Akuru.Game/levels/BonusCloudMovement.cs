using System.Collections;
using System.Globalization;
using Akuru.Engine;
using Akuru.Game.Ads;
using Akuru.Game.Control;
using Akuru.Game.Core;
using Akuru.Game.FreeMode;

namespace Akuru.Game.Levels;

/// <summary>
/// Lets bonus clouds with letters of Set 1 drift across the free-mode sky. Typing a cloud's letter pops it for
/// the usual points and stops the game on an offer: a rewarded video that gives back lost balloons. The
/// player's only input during play is the letter keyboard, so the offer and its outcome are confirmed with a
/// typed space.
/// </summary>
public sealed class BonusCloudMovement : Behaviour, AdActionListener, Input.ILetterFamily
{
    /// <summary>The live clouds.</summary>
    public static List<GameObject> gamelist = new();

    public GameObject originalObject = null!;
    public Sprite? B_01, B_02, B_03, B_04, B_05, B_06, B_07, B_08, B_09, B_10;
    public InputField input = null!;
    public GameObject? can;
    public float createtime;
    public float minseconds = 1f;
    public float maxseconds = 2f;
    public float minletterrandom;
    public float maxletterrandom = 9f;
    public string objectname = "obj";
    public string[] tags = LetterSets.Set1Tags();
    public string[] letters = LetterSets.GlyphsOf(LetterSets.Set1Tags());
    public GameObject bonusset = null!;
    public GameObject bonusgeted = null!;
    public GameObject bonuslose = null!;
    public AdsControl? adsControl;
    public bool bonusget;
    public bool bonuspanelshow;
    public bool bonusgot;
    public bool bonusloose;
    public List<Sprite?> sprites = new();
    public int i;
    public GameObject? clone;
    /// <summary>The free-mode game's phase, which the scene hands over: the offer opens and closes through it.</summary>
    public GamePhase phase = null!;

    /// <summary>A video this offer showed is playing and its outcome has not come.</summary>
    private bool watching;

    /// <summary>A panel is up and waits for a space.</summary>
    public bool WaitsForSpace => bonuspanelshow || bonusgot || bonusloose;

    public override void Start()
    {
        bonusget = bonusloose = bonusgot = bonuspanelshow = false;
        bonusset.Hide();
        bonusgeted.Hide();
        bonuslose.Hide();
        sprites.Clear();
        sprites.AddRange(new[] { B_01, B_02, B_03, B_04, B_05, B_06, B_07, B_08, B_09, B_10 });
        RequestRewardBasedVideo();
        // Once the game has ended nothing of the offer stays, and nothing opens it again.
        phase.Changed += (_, to) =>
        {
            if (to == Phase.Ended) CloseForGood();
        };
        StartCoroutine(Spawn());
    }

    private bool TakeOutcome()
    {
        if (!watching || phase.Current != Phase.Bonus) return false;
        watching = false;
        return true;
    }

    private void CloseForGood()
    {
        bonusget = bonuspanelshow = bonusgot = bonusloose = watching = false;
        bonusset.Hide();
        bonusgeted.Hide();
        bonuslose.Hide();
    }

    public IEnumerator Spawn()
    {
        yield return new WaitForSeconds(createtime);
        while (true)
        {
            i = LetterSpawner.PickIndex(Game.Random, minletterrandom, maxletterrandom, Math.Min(tags.Length, sprites.Count));
            cloneCreate();
            yield return new WaitForSeconds(Game.Random.Range(minseconds, maxseconds));
        }
    }

    public void cloneCreate()
    {
        Game.Log.Debug("cloneCreate start ");
        clone = Instantiate(originalObject, gameObject.Position);
        clone.name = objectname;
        var renderers = clone.GetComponentsInChildren<SpriteRenderer>();
        if (renderers.Count > 2) renderers[2].sprite = sprites[i];
        detectLetter();
        Game.Log.Debug("cloneCreate end ");
    }

    public void detectLetter()
    {
        clone!.tag = tags[i];
        gamelist.Add(clone);
    }

    /// <summary>The letter entry for clouds: pops what the field's text names, while play runs.</summary>
    public void Distroyer()
    {
        if (Play.IsStopped(Time)) return;
        Pop(input.text);
    }

    public bool Has(string glyph) => letters.Contains(glyph, StringComparer.Ordinal);

    /// <summary>Pops every live cloud whose letter is <paramref name="glyph"/>.</summary>
    public void Pop(string glyph)
    {
        Game.Log.Debug("input.text=" + glyph);
        Game.Log.Debug("game list legth= " + GetHashCode().ToString(CultureInfo.InvariantCulture) + "  : " + gamelist.Count.ToString(CultureInfo.InvariantCulture));
        for (var k = 0; k < letters.Length; k++)
            if (string.Equals(glyph, letters[k], StringComparison.Ordinal)) BalloonDestroy(tags[k]);
    }

    /// <summary>Pops every live cloud tagged <paramref name="tag"/>; the offer opens on the next frame.</summary>
    public void BalloonDestroy(string tag)
    {
        var popSound = can?.GetComponent<AudioSource>();
        // Visit a copy, so taking a cloud out never skips the next one.
        foreach (var cloud in gamelist.ToArray())
        {
            if (cloud.IsDestroyed)
            {
                LiveLists.Forget(cloud);
                continue;
            }
            if (!string.Equals(cloud.tag, tag, StringComparison.Ordinal)) continue;
            bonusget = true;
            cloud.RemoveComponent<Rigidbody2D>();
            popSound?.Play();
            Shell.LetterVoice.Say(cloud);
            var renderers = cloud.GetComponentsInChildren<SpriteRenderer>();
            if (renderers.Count > 2) renderers[2].gameObject.RemoveComponent(renderers[2]);
            cloud.RemoveComponent<SpriteRenderer>();
            cloud.RemoveComponent<Collider2D>();
            // What else the cloud carries would hang in the air without it.
            foreach (var child in cloud.Children) child.Hide();
            score.AddLetter();
            LiveLists.Forget(cloud);
            Destroy(cloud, 1f);
        }
        ScoreLabel.Show(Scene);
    }

    public override void Update()
    {
        // The space is the confirming key here; one typed in play would sit in the field and stop every letter.
        if (!bonusget && !WaitsForSpace && !FreeModeTimeCount.videoAdsControlplay && input.text.Contains(' '))
            input.text = input.text.Replace(" ", "", StringComparison.Ordinal);

        // A cloud popped just before play stopped offers once play runs again; the end of the game drops it.
        if (bonusget && phase.HasEnded) bonusget = false;
        if (bonusget && phase.Apply(PhaseEvent.Cloud))
        {
            bonusset.Show();
            bonuspanelshow = true;
            bonusget = false;
        }
        if (bonuspanelshow)
        {
            KeepTyping();
            if (TookSpace())
            {
                showVideo();
                bonuspanelshow = false;
                input.text = "";
            }
        }
        if (bonusloose)
        {
            KeepTyping();
            if (TookSpace())
            {
                bonuslose.Hide();
                bonusloose = bonusgot = false;
                RequestRewardBasedVideo();
                input.text = "";
                phase.Apply(PhaseEvent.OfferDone);
            }
        }
        if (bonusgot)
        {
            KeepTyping();
            if (TookSpace())
            {
                bonusgeted.Hide();
                bonusloose = bonusgot = false;
                // A shown video is used up: without a new one the next cloud could only say there is none.
                RequestRewardBasedVideo();
                input.text = "";
                phase.Apply(PhaseEvent.OfferDone);
            }
        }
    }

    private bool TookSpace() => input.text.EndsWith(' ');

    /// <summary>Keeps the field taking keys while a panel waits: the back key or a click would close it for good.</summary>
    private void KeepTyping()
    {
        input.ActivateInputField();
        // Only the space means anything here; letters left in the field would pile up under the panel.
        if (input.text.Length > 0 && !TookSpace()) input.text = "";
    }

    public void RequestRewardBasedVideo()
    {
        adsControl = new AdsControl();
        adsControl.createAd(AdType.CLOUD, this);
    }

    public void showVideo()
    {
        bonusset.Hide();
        if (adsControl != null && adsControl.showVideo())
        {
            watching = true;
            return;
        }
        bonuslose.Show();
        bonusloose = true;
        bonusgot = false;
    }

    public void AdRewarded(double rewardAmount)
    {
        // Only the video this offer showed has an outcome, and only while the game still waits for it.
        if (!TakeOutcome()) return;
        var n = double.IsNaN(rewardAmount) ? 0 : (int)Math.Clamp(Math.Truncate(rewardAmount), 0, 1_000_000);
        FreeModeHit.GiveBack(n);
        bonusloose = false;
        bonusgot = true;
        bonusgeted.Show();
        bonusset.Hide();
        // Only a space typed once the panel is up confirms it.
        input.text = "";
        var left = "X " + FreeModeHit.startballooncount.ToString(CultureInfo.InvariantCulture);
        SetLabel("bonusballoon", left);
        SetLabel(FreeModeHit.CountLabel, left);
    }

    public void AdClosed()
    {
        if (!TakeOutcome()) return;
        bonuslose.Show();
        bonusloose = true;
        bonusgot = false;
        input.text = "";
    }

    /// <summary>The offer panel's close button: play goes on, and the loaded video waits for the next cloud.</summary>
    public void bonusClose()
    {
        // Its button is on the offer: once the offer has given way to the video or an outcome, a space ends it.
        if (!bonuspanelshow || !phase.Apply(PhaseEvent.OfferDone)) return;
        bonusset.Hide();
        bonuspanelshow = false;
        // The click took the keyboard away; without it the game would pause at once.
        input.ActivateInputField();
    }

    private void SetLabel(string objectName, string text) => PanelRoutines.SetLabel(this, objectName, text);
}
