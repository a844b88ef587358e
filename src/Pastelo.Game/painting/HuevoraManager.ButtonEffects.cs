/*
 * Animates the tool buttons in two staggered coroutines that split the `ButtonEffect` list at
 * index 6; the second ends by sliding the pencil buttons in.
 */
using System.Collections;
using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;

namespace Wemble.Pastelo2;

/// <summary>The tool buttons' start-up effects: the grid shown, the buttons' pop, the pencils sliding in.</summary>
public partial class HuevoraManager
{
    public void EnableToolsGrid()
    {
        // Only shape index 0 opens the grid; if it is already active, the top buttons are left
        // untouched too.
        if (ShapeIndex != 0 || toolsGridHolder == null || toolsGridHolder.ActiveSelf) return;
        toolsGridHolder.SetActive(true);
        topBtnsHolder.Live()?.SetActive(true);
    }

    public IEnumerator StartButtonEffect()
    {
        yield return null;
        for (int i = 0; i < 6 && i < ButtonEffect.Count; i++)
            ButtonEffect[i].Live()?.Transform.DoScale(0.8f, 0.2f).SetDelay(i * 0.05f);
    }

    public IEnumerator StartButtonEffectB()
    {
        yield return new WaitForSeconds(0.2f);
        int last = ButtonEffect.Count - 1;
        for (int i = 6; i <= last; i++)
        {
            if (ButtonEffect[i].Live() is not { } button) continue;
            float d = (i - 6) * 0.05f;
            button.Transform.DoScale(0.8f, 0.2f).SetDelay(d);
            // Waits out the 0.2 s shrink: button 8 shrinks from 0.1 to 0.3 s, then grows until 0.5
            // s.
            var back = button.Transform.DoScale(1f, 0.2f).SetDelay(d + 0.2f);
            // The last entry starts latest, so its completion means every pop is over; without a
            // live entry there, nothing slides.
            if (i == last) back.OnComplete(SlideInPencilButtons);
        }
    }

    private void SlideInPencilButtons()
    {
        pencilMagicSubBtn.Live()?.Transform.DoLocalMoveX(-61f, 0.35f);
        particleEffect.Live()?.GetComponent<ParticleBurst>().Live()?.Play();
        pencilMainBtn.Live()?.Transform.DoLocalMoveX(-19f, 0.35f);
    }
}
