/*
 * Draws the animated creative that both the interstitial and the rewarded video put in their
 * panel. The constructor builds the whole scene under the given parent and keeps the parts that
 * move; Animate then places them from a time in seconds. No motion is accumulated between frames,
 * so the same time gives the same picture, and a caller can freeze the scene by passing a constant
 * time.
 */
using System.Globalization;
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Outside.Mediation;

public sealed partial class MediationAdView
{
    /// <summary>
    /// The advertised game, "Berry Bakery": pastries bounce down a striped sky into a sliding basket while
    /// the score counts up, under a pulsing call to action. Everything moves from the real-time clock.
    /// </summary>
    private sealed class Creative
    {
        /// <summary>
        /// One pastry is built per colour, so adding an entry also adds a pastry and narrows the
        /// spacing between their falls.
        /// </summary>
        private static readonly Color[] Pastry =
        {
            new(0.98f, 0.55f, 0.72f), new(1f, 0.78f, 0.35f), new(0.55f, 0.85f, 0.6f),
            new(0.6f, 0.72f, 1f), new(0.95f, 0.45f, 0.4f), new(0.85f, 0.65f, 1f),
        };

        private readonly Image sky;
        private readonly RectTransform area;
        private readonly List<RectTransform> pastries = new();
        private readonly RectTransform basket;
        private readonly TextLabel score;
        private readonly RectTransform cta;

        public Creative(RectTransform parent, Action onClick)
        {
            // The sky takes the pointer; the stripes, pastries and texts over it don't, so a tap
            // on them still reaches the sky's button.
            sky = Fill(Stretch("Sky", parent), new Color(0.45f, 0.75f, 0.98f), catchPointer: true);
            // Tapping anywhere on the creative counts as a click, as on a phone.
            var skyButton = sky.gameObject.AddComponent<Button>();
            skyButton.targetGraphic = sky;
            skyButton.onClick.AddListener(onClick);
            for (int i = 0; i < 5; i++)
            {
                var stripe = Rect("Stripe" + i, parent.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 260 + i * 330), new Vector2(0, 120), new Vector2(0.5f, 0));
                Fill(stripe, new Color(1f, 1f, 1f, 0.13f));
            }
            var title = At("Title", parent, new Vector2(0.5f, 1f), new Vector2(0, -230), new Vector2(980, 170));
            Text(title, "BERRY BAKERY", 120, new Color(0.42f, 0.16f, 0.3f));
            var sub = At("Tagline", parent, new Vector2(0.5f, 1f), new Vector2(0, -380), new Vector2(900, 90));
            Text(sub, "Bake a berry empire!", 60, Color.White);
            // Zero size leaves the anchors alone to set the play area: 80% of the parent's width
            // and 42% of its height.
            area = Rect("Play", parent, new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.72f), Vector2.Zero, Vector2.Zero);
            for (int i = 0; i < Pastry.Length; i++)
            {
                var p = At("Pastry" + i, area, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130));
                Fill(p, Pastry[i], Sprite.Circle());
                var hole = At("Hole", p, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));
                Fill(hole, new Color(1f, 0.95f, 0.85f), Sprite.Circle());
                // List order matters: Animate uses the index for phase, sway and spin.
                pastries.Add(p);
            }
            basket = At("Basket", parent, new Vector2(0.5f, 0.27f), Vector2.Zero, new Vector2(300, 120));
            Fill(basket, new Color(0.62f, 0.4f, 0.22f), Sprite.RoundedRect(30));
            var scoreRt = At("Score", parent, new Vector2(0.5f, 1f), new Vector2(0, -480), new Vector2(700, 90));
            score = Text(scoreRt, "", 64, new Color(1f, 0.95f, 0.55f));
            cta = At("PlayFree", parent, new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(640, 170));
            ButtonOn(cta, new Color(0.2f, 0.78f, 0.35f), Sprite.RoundedRect(60), onClick);
            Text(Stretch("Text", cta), "PLAY FREE", 84, Color.White);
        }

        public void Animate(float t)
        {
            float hue = 0.5f + 0.5f * MathF.Sin(t * 0.6f);
            sky.color = Color.Lerp(new Color(0.45f, 0.75f, 0.98f), new Color(0.98f, 0.7f, 0.82f), hue);
            // Read on each call so that the fall and the sway follow a change of window size.
            var size = area.rect.size;
            for (int i = 0; i < pastries.Count; i++)
            {
                // Each pastry falls on its own phase and bounces sideways; the fall restarts at the top.
                float phase = (t * 0.45f + i / (float)pastries.Count) % 1f;
                float x = MathF.Sin(t * 1.3f + i * 1.7f) * size.X * 0.38f;
                // Phase 0 puts a pastry at the top edge (+0.5 of the height), phase 0.75 at -0.25,
                // and the hop adds up to 30 units.
                float y = size.Y * (0.5f - phase) + MathF.Abs(MathF.Sin(t * 5f + i)) * 30f;
                pastries[i].anchoredPosition = new Vector2(x, y);
                pastries[i].localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t * (1f + i * 0.3f));
            }
            basket.anchoredPosition = new Vector2(MathF.Sin(t * 1.1f) * 300f, 0);
            // Gains 37 points a second and wraps to 0 at 100,000, after about 45 minutes; t = 100
            // gives "Score 3,700".
            score.text = "Score " + ((int)(t * 37) % 100000).ToString("N0", CultureInfo.InvariantCulture);
            float pulse = 1f + 0.06f * MathF.Sin(t * 6f);
            cta.localScale = new Vector3(pulse, pulse, 1f);
        }
    }
}
