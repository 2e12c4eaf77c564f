/*
 * Draws a jet's targeting display in screen space. Update picks the camera and the view mode each
 * frame, and OnGUI uses both to choose the crosshair and to place the marks. ModernIndicator keeps
 * that Update and the drawing helpers but replaces OnGUI with its own layout. Both leave the
 * shared GUI colour white when they finish drawing.
 */
using Vanguard.Engine;

namespace Vanguard.Game.StrafeKit
{
    public enum NavMode { Third = 0, Cockpit = 1, None = 2 }

    /// <summary>The jet's crosshair and the marks over targets ahead, drawn only while the mission is in play.</summary>
    public class Indicator : Behaviour
    {
        /// <summary>
        /// Paired by index with NavTexture: a tag with no texture at the same place gets no marks.
        /// </summary>
        public List<string> TargetTag = new();
        public List<Texture?> NavTexture = new();
        public Texture? Crosshair, Crosshair_in;
        public Vector2 CrosshairOffset, CrosshairOffset_in;
        public float DistanceSee = 800f;
        public float Alpha = 0.7f;
        public List<Camera> CockpitCamera = new();
        public int PrimaryCameraIndex;
        public bool Show = true;
        public NavMode Mode;
        public FlightSystem? flight;
        public Camera? CurrentCamera;

        protected override void Awake()
        {
            // Includes inactive objects, because a cockpit camera may be switched off when the jet
            // wakes.
            if (CockpitCamera.Count == 0) CockpitCamera.AddRange(GetComponentsInChildren<Camera>(true));
            flight = GetComponent<FlightSystem>();
        }

        protected override void Update()
        {
            // Without a main camera the last of the active ones serves; with none at all the
            // previous camera is kept.
            var now = Camera.main ?? (Camera.allCameras is { Length: > 0 } all ? all[^1] : null);
            if (now != null) CurrentCamera = now;
            // An index outside the list gives no cockpit camera, and the mode falls back to Third.
            var primary = PrimaryCameraIndex >= 0 && PrimaryCameraIndex < CockpitCamera.Count ? CockpitCamera[PrimaryCameraIndex] : null;
            Mode = primary != null && primary.isActiveAndEnabled ? NavMode.Cockpit : NavMode.Third;
        }

        /// <summary>Whether this frame's drawing shows at all.</summary>
        protected bool Drawing => Show && JetHud.Playing;

        protected override void OnGUI()
        {
            if (!Drawing || Mode == NavMode.None) return;
            GUI.color = new Color(1f, 1f, 1f, Alpha);
            if (Mode == NavMode.Cockpit) DrawCentred(Crosshair_in, CrosshairOffset_in);
            else DrawCentred(Crosshair, CrosshairOffset);
            DrawMarks();
            GUI.color = Color.white;
        }

        protected static void DrawCentred(Texture? tex, Vector2 offset)
        {
            if (tex == null) return;
            // Positive offsets move the picture right and down. A 64 × 64 texture on a 1920 × 1080
            // screen with no offset starts at 928, 508.
            GUI.DrawTexture(new Rect(Screen.width / 2f - tex.width / 2f + offset.x, Screen.height / 2f - tex.height / 2f + offset.y, tex.width, tex.height), tex);
        }

        /// <summary>A mark over every target ahead of the jet and within sight.</summary>
        protected void DrawMarks()
        {
            if (CurrentCamera == null) return;
            var cam = CurrentCamera.transform;
            // The manager's own target list is preferred; without a manager the scene is searched
            // for each tag every time this draws.
            var finder = AIManager.Instance;
            for (int i = 0; i < TargetTag.Count; i++)
            {
                var tex = i < NavTexture.Count ? NavTexture[i] : null;
                if (tex == null) continue;
                foreach (var o in finder != null ? finder.TargetsByTag(TargetTag[i]) : GameObject.FindGameObjectsWithTag(TargetTag[i]))
                {
                    if (o == null) continue;
                    var to = o.transform.position - transform.position;
                    // 0.7 is the cosine of about 45 degrees, the half-angle of the cone around the
                    // nose. A target at exactly DistanceSee is already out of sight.
                    if (Vector3.Dot(to.normalized, transform.forward) < 0.7f || to.magnitude >= DistanceSee) continue;
                    // The camera may look elsewhere than the nose. This keeps targets within 60
                    // degrees of its view, since a point behind a camera would still project onto
                    // the screen, mirrored.
                    if (Vector3.Dot((o.transform.position - cam.position).normalized, cam.forward) <= 0.5f) continue;
                    var sp = CurrentCamera.WorldToScreenPoint(o.transform.position);
                    // Screen points count y from the bottom and GUI rectangles from the top, hence
                    // the flip: y 700 on a 1080 high screen with a 32 pixel mark gives a top edge
                    // of 1080 - 700 - 16 = 364.
                    GUI.DrawTexture(new Rect(sp.x - tex.width / 2f, Screen.height - sp.y - tex.height / 2f, tex.width, tex.height), tex);
                }
            }
        }
    }

    /// <summary>The modern flight display: green marks, a pitch ladder that turns with the bank and scrolls with height, and the speed.</summary>
    public sealed class ModernIndicator : Indicator
    {
        public Texture? HlineTexture, HlineStepTexture;

        protected override void OnGUI()
        {
            if (!Drawing) return;
            GUI.color = Color.green;
            // The crosshair shows in the cockpit only; outside it the marks, ladder and speed
            // remain.
            if (Mode == NavMode.Cockpit) DrawCentred(Crosshair_in, CrosshairOffset);
            DrawMarks();
            int hw = Screen.width / 2, hh = Screen.height / 2;
            // The rotation changes the matrix for everything drawn after it, so it is saved here
            // and put back before the speed label, which must stay upright.
            var saved = GUI.matrix;
            GUIUtility.RotateAroundPivot(transform.eulerAngles.z, new Vector2(hw, hh));
            DrawCentred(HlineTexture, Vector2.zero);
            // Five repeats of the texture fill 400 pixels, 80 each. A climb of 100 units moves the
            // offset by 1, one whole repeat, so the ladder scrolls 80 pixels.
            if (HlineStepTexture != null)
                GUI.DrawTextureWithTexCoords(new Rect(hw - HlineStepTexture.width / 2f, hh - 200, HlineStepTexture.width, 400f), HlineStepTexture,
                    new Rect(1f, transform.position.y * 0.01f, 1f, 5f));
            GUI.matrix = saved;
            var style = new GUIStyle { alignment = TextAnchor.UpperLeft, fontSize = 20 };
            // Measured from the body, so sinking and outside pushes count too; a jet without a
            // body reads 0.
            float speed = flight != null && flight.GetComponent<Rigidbody>() is { } rb ? rb.velocity.magnitude : 0f;
            GUI.Label(new Rect(hw - 170, hh - 150, 400f, 30f), speed.ToString(System.Globalization.CultureInfo.InvariantCulture), style);
            GUI.color = Color.white;
        }
    }
}
