/*
 * Draws a round radar at a screen corner, centred on the player, with a textured mark for each
 * tagged object in range. Update refreshes the radar's top-left corner in inposition, which the
 * rest of the drawing is measured from. For each tag OnGUI hands the objects to DrawNav, which
 * asks NavPoints for mark centres; NavPoints filters by range and converts through
 * ConvertToNavPosition. When Player is not set, the object carrying the radar stands in for it.
 */
using Vanguard.Engine;
using Vanguard.Game.StrafeKit;

namespace Vanguard.Game.QLVcomponent
{
    public enum Alignment { None = 0, LeftTop = 1, RightTop = 2, LeftBot = 3, RightBot = 4, MiddleTop = 5, MiddleBot = 6 }

    /// <summary>A round radar over a screen corner: a mark for every object of its tags within range.</summary>
    public sealed class RadarSystem : Behaviour
    {
        public Vector2 inposition;
        public float Size = 400f;
        public float Distance = 100f;
        public float Alpha = 0.5f;
        public List<Texture?> Navtexture = new();
        /// <summary>
        /// Paired by index with Navtexture; a tag past the end of that list gets a null texture and
        /// so no marks.
        /// </summary>
        public List<string> EnemyTag = new();
        public Texture? NavCompass, NavBG;
        public Vector2 PositionOffset;
        /// <summary>
        /// World units per radar pixel. Place puts a value of 0 or less back to 1, since
        /// ConvertToNavPosition divides by it.
        /// </summary>
        public float Scale = 1f;
        public Alignment PositionAlignment;
        public bool MapRotation;
        public GameObject? Player;
        public bool Show = true;
        public Color ColorMult = Color.white;

        protected override void Update() => Place();

        /// <summary>The radar's corner for its alignment, plus the offset; screen halves in whole numbers.</summary>
        public void Place()
        {
            if (Player == null) Player = gameObject;
            if (Scale <= 0f) Scale = 1f;
            int w = Screen.width, h = Screen.height;
            inposition = PositionAlignment switch
            {
                Alignment.RightTop => new Vector2(w - Size, 0f),
                Alignment.LeftBot => new Vector2(0f, h - Size),
                Alignment.RightBot => new Vector2(w - Size, h - Size),
                Alignment.MiddleTop => new Vector2(w / 2 - Size / 2f, 0f),
                Alignment.MiddleBot => new Vector2(w / 2 - Size / 2f, h - Size),
                _ => Vector2.zero,
            } + PositionOffset;
        }

        /// <summary>
        /// World x runs right and world z runs up the radar, hence the subtraction for y. With Size
        /// 400 and Scale 2, an object 50 units along x lands at (50 + 400) / 2 = 225, which is 25
        /// pixels right of the centre at 200.
        /// </summary>
        public Vector2 ConvertToNavPosition(Vector3 nodePosition)
        {
            var p = (Player != null ? Player : gameObject).transform.position;
            return new Vector2(inposition.x + ((nodePosition.x - p.x) + Size * Scale / 2f) / Scale,
                inposition.y + (Size * Scale / 2f - (nodePosition.z - p.z)) / Scale);
        }

        /// <summary>The marks this frame would draw for the objects: screen centres of those within range and inside the round face.</summary>
        public List<Vector2> NavPoints(IEnumerable<GameObject> objects, Texture? navtexture)
        {
            var points = new List<Vector2>();
            if (navtexture == null) return points;
            var p = (Player != null ? Player : gameObject).transform.position;
            var centre = inposition + new Vector2(Size / 2f, Size / 2f);
            foreach (var o in objects)
            {
                if (o == null || Vector3.Distance(p, o.transform.position) > Distance * Scale) continue;
                var at = ConvertToNavPosition(o.transform.position);
                // Half the texture's width counts towards the distance, so marks stop short of the
                // rim: with Size 400 and a texture 16 wide, the centre must be less than 192
                // pixels away.
                if (Vector2.Distance(at, centre) + navtexture.width / 2f < Size / 2f) points.Add(at);
            }
            return points;
        }

        public void DrawNav(IEnumerable<GameObject> objects, Texture? navtexture)
        {
            if (navtexture == null) return;
            // Marks shrink as Scale rises above 1 but are not enlarged below it.
            float div = Scale <= 1f ? 1f : Scale;
            float w = navtexture.width / div, hgt = navtexture.height / div;
            foreach (var at in NavPoints(objects, navtexture)) GUI.DrawTexture(new Rect(at.x - w / 2f, at.y - hgt / 2f, w, hgt), navtexture);
        }

        protected override void OnGUI()
        {
            if (!Show || !JetHud.Playing) return;
            GUI.color = new Color(ColorMult.r, ColorMult.g, ColorMult.b, Alpha);
            var centre = inposition + new Vector2(Size / 2f, Size / 2f);
            var saved = GUI.matrix;
            if (MapRotation) GUIUtility.RotateAroundPivot(-transform.eulerAngles.y, centre);
            var finder = AIManager.Instance;
            for (int i = 0; i < EnemyTag.Count; i++)
                DrawNav(finder != null ? finder.TargetsByTag(EnemyTag[i]) : GameObject.FindGameObjectsWithTag(EnemyTag[i]), i < Navtexture.Count ? Navtexture[i] : null);
            if (NavBG != null) GUI.DrawTexture(new Rect(inposition.x, inposition.y, Size, Size), NavBG);
            // Put back before the compass is drawn, so the compass does not turn with the map.
            GUI.matrix = saved;
            if (NavCompass != null) GUI.DrawTexture(new Rect(centre.x - NavCompass.width / 2f, centre.y - NavCompass.height / 2f, NavCompass.width, NavCompass.height), NavCompass);
            GUI.color = Color.white;
        }
    }
}
