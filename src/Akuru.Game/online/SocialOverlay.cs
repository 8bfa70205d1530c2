/*
 * Gives the social network its per-frame update and keeps the sign-in panel matched to the request
 * pending in OnlineServices.Prompt. Attach hooks scene loading once per engine, so each loaded
 * scene gets its own overlay. Update compares the pending request with the shown one, rebuilds or
 * removes the panel when they differ, then handles a finished submission and the keys. Submit
 * starts a task on the request, and a later Update passes its result to Answered. Success and
 * Cancel must both clear the prompt, or the next Update would put the panel up again.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Scenes;
using Akuru.Platform.Social;

namespace Akuru.Game.Online;

/// <summary>
/// Lives in every scene: hands the social network its frame, so its answers arrive on the game's thread, and
/// puts up the sign-in panel whenever a login needs the player's e-mail and password.
/// </summary>
public sealed class SocialOverlay : Behaviour
{
    public const int SortingOrder = 1100;
    /// <summary>
    /// Engines already hooked, with the assets their panels draw from; null assets give a plain
    /// white card.
    /// </summary>
    private static readonly ConcurrentDictionary<GameEngine, GameAssets?> attached = new();

    private SignInRequest? shown;
    private GameObject? panel;
    private InputField first = null!, last = null!, email = null!, password = null!;
    private Text error = null!, title = null!, primaryLabel = null!, switchLabel = null!;
    private GameObject names = null!;
    private bool newAccount;
    /// <summary>
    /// Set from sending the form until its answer is handled; meanwhile Submit and Switch do
    /// nothing.
    /// </summary>
    private Task<string?>? submitting;

    public static void Attach(GameEngine engine, GameAssets? assets)
    {
        // A repeated attach only refreshes the assets, keeping the old ones when given null;
        // subscribing again would put two overlays in each scene.
        if (!attached.TryAdd(engine, assets))
        {
            attached[engine] = assets ?? attached[engine];
            return;
        }
        engine.Scenes.SceneLoaded += AddTo;
        // A scene that is already loaded will not raise the event again, so it gets its overlay
        // here.
        if (engine.CurrentScene is { } scene) AddTo(scene);
    }

    private static void AddTo(Scene scene)
    {
        var root = scene.Add(new GameObject("SocialOverlay"));
        root.AddComponent(new Canvas { sortingOrder = SortingOrder });
        root.AddComponent(new SocialOverlay());
    }

    /// <summary>The sign-in panel is up.</summary>
    public bool Showing => panel != null;

    public override void Update()
    {
        OnlineServices.RunQueued();
        if (OnlineServices.Social is { } social) OnlineServices.Guard("social update", social.Update);
        var pending = OnlineServices.Prompt.Pending;
        // Compared by reference, so a replaced request also rebuilds the panel: when B follows A,
        // A's panel and running task are dropped before B's fields appear.
        if (!ReferenceEquals(pending, shown))
        {
            TakeDown();
            if (pending != null) PutUp(pending);
        }
        if (shown == null) return;
        // Polling the task here keeps its result on the game's thread. Answered may take the panel
        // down; an Enter in the same frame then ends at Submit's null check.
        if (submitting is { IsCompleted: true } done) Answered(done);
        // Tab walks the fields and buttons as on every panel; Enter in a field sends the form.
        foreach (var press in Game.Input.KeysPressed)
            if (press.Key == Key.Enter) Submit();
    }

    private void PutUp(SignInRequest request)
    {
        shown = request;
        newAccount = false;
        submitting = null;
        attached.TryGetValue(Game, out var assets);
        var look = assets?.Level;
        panel = Scene.Add(new GameObject("signin") { LocalPosition = new Vector3(0, 0, 0) }, gameObject);
        var dim = UiKit.Node(Scene, panel, "dim", 300, 512);
        dim.AddComponent(new Image { size = new Vector2(600, 1024), color = Color.Black.WithAlpha(0.55f) });
        var card = look != null
            ? UiKit.Card(Scene, panel, "card", 300, 500, look, 520, 620).gameObject
            : UiKit.Node(Scene, panel, "card", 300, 500);
        if (look == null) card.AddComponent(new Image { size = new Vector2(520, 620), color = Color.White });

        title = UiKit.Label(Scene, card, "title", 0, -250, "Sign in", 40, UiKit.Navy, bold: true, width: 460);
        UiKit.Label(Scene, card, "why", 0, -200, "Keep your scores on the leaderboard", 22, UiKit.Ink, width: 460);
        // Both name fields hang under one node, so Refresh can show or hide them together.
        names = UiKit.Node(Scene, card, "names", 0, 0);
        first = Field(card, names, "firstName", -108, -130, 204, "First name");
        last = Field(card, names, "lastName", 108, -130, 204, "Last name");
        email = Field(card, card, "email", 0, -55, 420, "E-mail");
        password = Field(card, card, "password", 0, 20, 420, "Password");
        password.masked = true;
        error = UiKit.Label(Scene, card, "error", 0, 82, "", 20, UiKit.Alarm, width: 460, height: 56);
        error.wrap = true;

        var primary = UiKit.TextButton(Scene, card, "submit", 0, 160, look?.WideButton, new Vector2(300, 76), "Sign in", Submit);
        primaryLabel = primary.gameObject.FindChild("label")!.GetComponent<Text>()!;
        var toggle = UiKit.Node(Scene, card, "switch", 0, 228);
        toggle.AddComponent(new Button { size = new Vector2(440, 40), color = Color.White.WithAlpha(0) }).AddListener(Switch);
        switchLabel = UiKit.Label(Scene, toggle, "label", 0, 0, "", 22, UiKit.Navy, bold: true, width: 440);
        var cancel = UiKit.TextButton(Scene, card, "cancel", 0, 280, null, new Vector2(200, 40), "Not now", Cancel);
        cancel.color = Color.White.WithAlpha(0);
        cancel.cancel = true;
        cancel.gameObject.FindChild("label")!.GetComponent<Text>()!.color = UiKit.Ink;
        Refresh();
        // The panel opens in sign-in mode with the names hidden, which makes the e-mail the first
        // visible field.
        Game.Ui.Focus(email);
    }

    private InputField Field(GameObject card, GameObject parent, string name, float x, float y, float width, string hint)
    {
        attached.TryGetValue(Game, out var assets);
        var o = UiKit.Node(Scene, parent, name, x, y);
        return o.AddComponent(new InputField
        {
            background = assets?.FieldBackground,
            size = new Vector2(width, 58),
            fontSize = 24,
            placeholder = hint,
            characterLimit = 120,
            textColor = UiKit.Ink,
            tabStop = true,
        });
    }

    /// <summary>
    /// Brings the name fields and captions in line with newAccount; call it after each change of
    /// that flag, once the labels exist.
    /// </summary>
    private void Refresh()
    {
        if (newAccount) names.Show();
        else names.Hide();
        primaryLabel.text = title.text = newAccount ? "Create account" : "Sign in";
        switchLabel.text = newAccount ? "I have an account: sign in" : "New here? Create an account";
    }

    private void Switch()
    {
        if (submitting != null) return;
        newAccount = !newAccount;
        error.text = "";
        Refresh();
        Game.Ui.Focus(newAccount ? first : email);
    }

    public void Submit()
    {
        if (shown == null || submitting != null) return;
        var problem = Check();
        if (problem != null)
        {
            error.text = problem;
            return;
        }
        error.text = newAccount ? "Making your account…" : "Signing in…";
        // The password goes out exactly as typed, since spaces may belong to it; the other fields
        // are trimmed.
        var answer = new SignInAnswer(email.text.Trim(), password.text, newAccount, first.text.Trim(), last.text.Trim());
        // The catch covers only a throw before a task exists. submitting then stays null, so the
        // player can send again.
        try { submitting = shown.SubmitAsync(answer); }
        catch (Exception e)
        {
            Game.Log.Warn("sign-in failed", e);
            error.text = "Signing in did not work; please try again.";
        }
    }

    /// <summary>What the player can mend before anything is sent.</summary>
    private string? Check()
    {
        if (newAccount && (first.text.Trim().Length == 0 || last.text.Trim().Length == 0)) return "Please give your first and last name.";
        var mail = email.text.Trim();
        var at = mail.IndexOf('@');
        if (at < 1 || at == mail.Length - 1) return "Please give your e-mail address.";
        if (password.text.Length == 0) return "Please give your password.";
        return null;
    }

    private void Answered(Task<string?> done)
    {
        submitting = null;
        var request = shown!;
        // A null result means success and a text is the problem to show. Result is not read from a
        // failed or cancelled task, where it would throw.
        var problem = done.IsCompletedSuccessfully ? done.Result : "Signing in did not work; please try again.";
        if (problem == null)
        {
            OnlineServices.Prompt.Done(request);
            TakeDown();
            return;
        }
        error.text = OnlineHooks.Lines.Sentence(problem);
        password.text = "";
    }

    public void Cancel()
    {
        if (shown is not { } request) return;
        OnlineServices.Prompt.Done(request);
        // Guarded so that a throwing cancel callback still lets the panel come down.
        OnlineServices.Guard("sign-in cancel", request.Cancel);
        TakeDown();
    }

    /// <summary>
    /// Resets only the overlay's own state: the prompt is left alone, and a task still running is
    /// forgotten, not cancelled. Does no harm when no panel is up.
    /// </summary>
    private void TakeDown()
    {
        if (panel != null) Destroy(panel);
        panel = null;
        shown = null;
        submitting = null;
    }
}
