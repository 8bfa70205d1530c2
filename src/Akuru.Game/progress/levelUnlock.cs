using System.Collections;
using Akuru.Engine;
using Akuru.Game.Ads;
using Akuru.Platform.Ads;

namespace Akuru.Game.Progress;

/// <summary>
/// Drives the level-select screen: asks for its banner, brings buttons 2 to 10 in one by one, and every frame opens
/// each level whose previous level's cached best reaches its threshold. Nothing is ever locked again.
/// </summary>
public sealed class levelUnlock : Behaviour
{
    /// <summary>The level buttons: each object, or one of its parents, carries the button.</summary>
    public GameObject? level01, level02, level03, level04, level05, level06, level07, level08, level09, level10, level11, level12, level13, level14, level15, level16, level17, level18, level19, level20;

    /// <summary>The lock pictures over buttons 2 to 20.</summary>
    public GameObject? lockimage_level02, lockimage_level03, lockimage_level04, lockimage_level05, lockimage_level06, lockimage_level07, lockimage_level08, lockimage_level09, lockimage_level10, lockimage_level11, lockimage_level12, lockimage_level13, lockimage_level14, lockimage_level15, lockimage_level16, lockimage_level17, lockimage_level18, lockimage_level19, lockimage_level20;

    public Sprite? activeImage;
    /// <summary>The entrance of buttons 2 to 10.</summary>
    public AnimatorController? anim;
    public List<GameObject> objects = new();
    public int k;
    /// <summary>The button brought in last.</summary>
    public GameObject? level;

    /// <summary>The level-select banner; whoever leaves the screen for a level or the start screen destroys it.</summary>
    public static IBannerView? nativeExpressAdView;

    public static readonly AdSize BannerSize = new(320, 150);
    public const AdPosition BannerPosition = AdPosition.Bottom;
    public const float SpawnGap = 0.1f;

    /// <summary>The best of the level before that opens <paramref name="levelNumber"/> (2 to 20): that level's pass score.</summary>
    public static int Threshold(int levelNumber) =>
        levelNumber is >= 2 and <= 20 ? Control.LevelTable.Row(levelNumber - 1).PassScore : throw new ArgumentOutOfRangeException(nameof(levelNumber), levelNumber, "levels 2 to 20 have thresholds");

    /// <summary>Whether the cache opens a level now; level 1 is always open.</summary>
    public static bool IsOpen(int levelNumber) =>
        levelNumber == 1 || DecriptData.Level(levelNumber - 1) >= Threshold(levelNumber);

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        objects = new List<GameObject>(objects);
    }

    public override void Start()
    {
        RequestBanner();
        for (var n = 2; n <= 10; n++)
            if (LevelButton(n) is { } button) objects.Add(button);
        for (var n = 2; n <= 20; n++)
            if (ButtonOf(LevelButton(n)) is { } button) button.interactable = false;
        for (var n = 2; n <= 10; n++) LevelButton(n)?.Hide();
        StartCoroutine(Spawn());
    }

    public override void Update()
    {
        for (var n = 2; n <= 20; n++)
        {
            if (!IsOpen(n)) continue;
            var obj = LevelButton(n);
            if (ButtonOf(obj) is { } button) button.interactable = true;
            if (obj?.GetComponentInChildren<Image>() is { } image) image.sprite = activeImage;
            if (LockImage(n) is { IsDestroyed: false } lockPicture) Destroy(lockPicture);
        }
    }

    public void RequestBanner()
    {
        try
        {
            // A banner left over from a route that did not destroy it would otherwise stay drawn under the new one.
            DestroyBanner();
            var banner = AdServices.Provider(Game).CreateBanner(AdServices.Settings(Game).BannerUnitId, BannerSize, BannerPosition);
            nativeExpressAdView = banner;
            banner.LoadAd(AdRequest.Empty);
        }
        catch (Exception e)
        {
            Game.Log.Warn("banner request failed", e);
        }
    }

    /// <summary>Destroys the banner when there is one; with none, or a second time, nothing happens.</summary>
    public static void DestroyBanner()
    {
        var banner = nativeExpressAdView;
        nativeExpressAdView = null;
        banner?.Destroy();
    }

    /// <summary>Buttons 2 to 10 come into view one by one, <see cref="SpawnGap"/> apart in game time.</summary>
    public IEnumerator Spawn()
    {
        yield return new WaitForSeconds(SpawnGap);
        while (k <= 8)
        {
            if (k < objects.Count)
            {
                level = objects[k];
                level.Show();
                var animator = level.GetComponent<Animator>() ?? level.AddComponent(new Animator());
                animator.runtimeAnimatorController = anim;
            }
            k++;
            yield return new WaitForSeconds(SpawnGap);
        }
    }

    /// <summary>The button object of a level, 1 to 20.</summary>
    public ref GameObject? LevelButton(int n)
    {
        switch (n)
        {
            case 1: return ref level01;
            case 2: return ref level02;
            case 3: return ref level03;
            case 4: return ref level04;
            case 5: return ref level05;
            case 6: return ref level06;
            case 7: return ref level07;
            case 8: return ref level08;
            case 9: return ref level09;
            case 10: return ref level10;
            case 11: return ref level11;
            case 12: return ref level12;
            case 13: return ref level13;
            case 14: return ref level14;
            case 15: return ref level15;
            case 16: return ref level16;
            case 17: return ref level17;
            case 18: return ref level18;
            case 19: return ref level19;
            case 20: return ref level20;
            default: throw new ArgumentOutOfRangeException(nameof(n), n, "levels run from 1 to 20");
        }
    }

    /// <summary>The lock picture of a level, 2 to 20.</summary>
    public ref GameObject? LockImage(int n)
    {
        switch (n)
        {
            case 2: return ref lockimage_level02;
            case 3: return ref lockimage_level03;
            case 4: return ref lockimage_level04;
            case 5: return ref lockimage_level05;
            case 6: return ref lockimage_level06;
            case 7: return ref lockimage_level07;
            case 8: return ref lockimage_level08;
            case 9: return ref lockimage_level09;
            case 10: return ref lockimage_level10;
            case 11: return ref lockimage_level11;
            case 12: return ref lockimage_level12;
            case 13: return ref lockimage_level13;
            case 14: return ref lockimage_level14;
            case 15: return ref lockimage_level15;
            case 16: return ref lockimage_level16;
            case 17: return ref lockimage_level17;
            case 18: return ref lockimage_level18;
            case 19: return ref lockimage_level19;
            case 20: return ref lockimage_level20;
            default: throw new ArgumentOutOfRangeException(nameof(n), n, "levels 2 to 20 have locks");
        }
    }

    private static Button? ButtonOf(GameObject? obj) => obj?.GetComponentInParents<Button>();
}
