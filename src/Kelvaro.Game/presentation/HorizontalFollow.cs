/// <summary>What the background emitters share: keeping the horizontal distance to a followed object that they had at the start.</summary>
internal static class HorizontalFollow
{
    /// <summary>This object's x minus the followed one's.</summary>
    public static float Distance(Transform self, SceneObject followed) => self.Position.X - followed.Transform.Position.X;

    /// <summary>Puts the object at the followed one's x plus the distance, at its own height and at depth 0.</summary>
    public static void Keep(Transform self, SceneObject followed, float distance) =>
        self.Position = new Vector3(followed.Transform.Position.X + distance, self.Position.Y, 0);
}
