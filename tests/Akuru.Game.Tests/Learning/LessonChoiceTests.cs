/*
 * Checks which letter or vowel sign a lesson teaches, and how the game presents that lesson to the
 * player. A theory feeds LessonChoice.Pick histories that Book builds from a compact notation. Two
 * more tests run the game itself: one asks for the bonus points ad after a finished level, the
 * other reads the words on the free mode cards. LetterProgress.Book is shared static state, so the
 * class joins the xUnit collection that keeps its tests from running in parallel with the others
 * in it.
 */
using Akuru.Engine;
using Akuru.Game.Ads;
using Akuru.Game.Learning;
using Akuru.Game.Progress;
using Akuru.Game.Tests.Ads;
using Akuru.Game.Tests.FreeMode;

namespace Akuru.Game.Tests.Learning;

[Collection(PlayStateCollection.Name)]
public class LessonChoiceTests
{
    /// <summary>A book from letters and their latest tries (P popped, E escaped, M a mistake).</summary>
    private static List<LetterRecord> Book(string history)
    {
        var book = new List<LetterRecord>();
        foreach (var entry in history.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Each entry must hold a colon, or the second index throws. "ම:PEEE" gives the letter
            // ම with one pop followed by three escapes.
            var (letter, tries) = (entry.Split(':')[0], entry.Split(':')[1]);
            var record = new LetterRecord(letter);
            // Tries are added from left to right, so the last character is the newest. A character
            // other than P or E counts as a mistake.
            foreach (var t in tries)
                if (t == 'P') record.AddPop(900);
                else if (t == 'E') record.AddEscape();
                else record.AddMistake();
            book.Add(record);
        }
        return book;
    }

    [Theory]
    // Book, this game's letters to practise, the lesson shown last, the lesson now.
    [InlineData("", "", "", "ද")]
    [InlineData("", "", "ද", "ව")]
    [InlineData("ම:PEEE ක:PPPE", "", "", "ම")]
    [InlineData("ම:PEEE ර:PPEE", "ර", "", "ර")]
    [InlineData("ම:PEEE ර:PPEE", "ර", "ර", "ම")]
    // A letter with a sign still being learned brings the sign in after it.
    [InlineData("කා:PMMM", "", "", "කා")]
    [InlineData("කා:PMMM", "", "කා", "ා")]
    [InlineData("බෲ:PEMM ද:PPPPPPPPPPPPPPPPPPPP", "", "බෲ", "ෲ")]
    // A known letter is not being learned: the course's next untried letter is.
    [InlineData("ද:PPPPPPPPPPPPPPPPPPPP", "", "", "ව")]
    public void A_lesson_picks_a_letter_or_vowel_sign_the_player_is_still_learning(string book, string thisGame, string last, string lesson)
    {
        // An empty third column becomes null, meaning that no lesson has been shown yet. An empty
        // second column splits into no letters at all.
        LessonChoice.Pick(HouseAdBook.LessonCourse, HouseAdBook.VowelSigns, Book(book),
            thisGame.Split(' ', StringSplitOptions.RemoveEmptyEntries), last.Length == 0 ? null : last).ShouldBe(lesson);
    }

    private static GameObject? Anywhere(Scene scene, string name) => scene.FindAll(name).FirstOrDefault(o => !o.IsDestroyed);

    [Fact]
    public void The_bonus_points_lesson_teaches_a_letter_still_being_learned_and_calls_itself_a_lesson()
    {
        using var level = new FinishedLevel(houseAds: true);
        // One pop and three mistakes leave කා unlearned. They go into the shared book before
        // showVideo, so they are there when the lesson is chosen.
        foreach (var t in "PMMM") if (t == 'P') LetterProgress.Book.Edit("කා").AddPop(900); else LetterProgress.Book.Edit("කා").AddMistake();
        level.Level.Host.Run(6);
        level.Level.AnyController.showVideo();
        level.Level.Host.RunUntil(() => level.Level.Scene.Find("lessonAd") != null, 5);
        var lesson = level.Level.Scene.Find("lessonAd")!;
        lesson.FindChild("stage")!.FindChild("letter")!.GetComponent<Text>()!.text.ShouldBe("කා");
        lesson.FindChild("adTag")!.FindChild("word")!.GetComponent<Text>()!.text.ShouldBe("Lesson");
        lesson.FindChild("title")!.GetComponent<Text>()!.text.ShouldBe("Letter lesson");
        level.Level.Log.Recent.ShouldContain(l => l.Contains("lesson of කා"));
    }

    [Fact]
    public void The_cloud_offers_balloons_back_for_a_letter_lesson_not_a_video()
    {
        using var game = new FreeModeGame();
        // A missing card makes Anywhere return null, and the test then stops on that null here.
        string Words(string card) => Anywhere(game.Scene, card)!.FindChild("words")!.GetComponent<Text>()!.text;
        Words("offerCard").ShouldBe("Take a short letter lesson and win back lost balloons");
        Words("loseCard").ShouldBe("There is no lesson to take just now. Maybe next cloud!");
        Anywhere(game.Scene, "loseCard")!.FindChild("title")!.GetComponent<Text>()!.text.ShouldBe("No lesson now");
    }
}
