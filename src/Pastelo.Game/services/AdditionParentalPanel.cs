using System.Collections;
using System.Globalization;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>
/// The parental gate. It asks a product of two numbers from 6 to 9, written as words ("seven times
/// eight"), answered digit by digit on ten number buttons: a young child can neither read nor work it
/// out, and a random tapper passes one time in a hundred at best. A wrong answer closes the gate;
/// two wrong answers in a row lock it for 30 s (the lock survives closing and reopening). A right
/// answer opens <see cref="activeObject"/> unless the panel is told not to.
/// </summary>
public sealed class AdditionParentalPanel : Component
{
    public const float LockSeconds = 30f;
    public const int WrongAnswersBeforeLock = 2;

    /// <summary>The two factors as words, and the digits entered so far.</summary>
    public Text? lhs, rhs, ans;
    public Text? lockNotice;
    public SceneObject? activeObject;
    public int answer;
    public bool fullpack;
    public Button[] AllNumbers = [];
    public int ParentPanelState;
    /// <summary>Told when a right answer opened the panel behind the gate.</summary>
    public Action? Passed;

    private string _entered = "";
    private bool _checking;
    private bool _wasLocked;

    private GameServices Services => Singleton<GameServices>.instance;

    public bool Locked => Engine.Time.UnscaledTime < Services.GateLockedUntil;

    public double LockSecondsLeft => Math.Max(0, Services.GateLockedUntil - Engine.Time.UnscaledTime);

    public string Entered => _entered;

    protected override void OnEnable()
    {
        _checking = false;
        _entered = "";
        NewQuestion();
    }

    private void NewQuestion()
    {
        int a = Engine.Random.Range(6, 10), b = Engine.Random.Range(6, 10);
        answer = a * b;
        _entered = "";
        var texts = Services.Texts;
        var question = texts.Format(Engine.Settings, "gate.question", texts.NumberWord(Engine.Settings, a), texts.NumberWord(Engine.Settings, b));
        if (lhs != null) lhs.Content = question;
        // In words, as on the screen: a grown-up reading the log can answer, the log gives no digits to copy.
        Engine.Log.Info("Parental gate asks: " + question);
        if (rhs != null) rhs.Content = texts.Get(Engine.Settings, "gate.hint");
        ShowEntered();
        ShowLock();
    }

    protected override void Update()
    {
        bool locked = Locked, was = _wasLocked;
        // The lock ran out while the gate was open: a fresh question (which redraws the gate).
        if (was && !locked) NewQuestion();
        else if (locked) ShowLock();
    }

    private void ShowLock()
    {
        bool locked = Locked;
        foreach (var b in AllNumbers) if (b != null) b.Interactable = !locked && !_checking;
        if (lockNotice != null)
        {
            lockNotice.SceneObject.SetActive(locked);
            if (locked) lockNotice.Content = Services.Texts.Format(Engine.Settings, "gate.locked", (int)Math.Ceiling(LockSecondsLeft));
        }
        if (lhs != null) lhs.SceneObject.SetActive(!locked);
        _wasLocked = locked;
    }

    private void ShowEntered()
    {
        if (ans == null) return;
        ans.Content = _entered.Length == 0 ? "" : string.Join(" ", _entered.ToCharArray());
        ans.SceneObject.SetActive(_entered.Length > 0);
    }

    /// <summary>A number button: one more digit of the answer (0 … 9); anything else is ignored.</summary>
    public void CheckAnswer(int val)
    {
        if (val is < 0 or > 9)
        {
            Engine.Log.Warning($"Parental gate: {val} is not a digit; ignored", this);
            return;
        }
        if (_checking || Locked) return;
        _entered += val.ToString(CultureInfo.InvariantCulture);
        ShowEntered();
        if (_entered.Length < answer.ToString(CultureInfo.InvariantCulture).Length) return;
        _checking = true;
        foreach (var b in AllNumbers) if (b != null) b.Interactable = false;
        StartRoutine(AnswerRoutine(int.Parse(_entered, CultureInfo.InvariantCulture)));
    }

    private IEnumerator AnswerRoutine(int given)
    {
        yield return new WaitForSeconds(0.6f);
        yield return new WaitForSeconds(0.4f);
        var services = Services;
        if (given == answer)
        {
            services.GateWrongAnswers = 0;
            if (ParentPanelState == 0 && !fullpack && activeObject != null)
            {
                activeObject.SetActive(true);
                Passed?.Invoke();
            }
        }
        else if (++services.GateWrongAnswers >= WrongAnswersBeforeLock)
        {
            services.GateWrongAnswers = 0;
            services.GateLockedUntil = Engine.Time.UnscaledTime + LockSeconds;
            Engine.Log.Info($"Parental gate: two wrong answers, locked for {LockSeconds:0} s");
        }
        _checking = false;
        SceneObject.SetActive(false);
    }

    public void DeativeObj(SceneObject obj)
    {
        if (obj != null) obj.SetActive(false);
    }

    public void ParentPanelControll(int status) => ParentPanelState = status;
}
