using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Prattfeld.Engine;

/// <summary>
/// Aether's own broadphase behind a door we can change: a world's contacts are made ahead in a
/// throwaway tree, then the scene's shapes go into a new one and get the numbers they would
/// get in a new world.
/// </summary>
internal sealed class RenewableBroadPhase : IBroadPhase
{
    private DynamicTreeBroadPhase tree = new();

    /// <summary>Starts over with an empty tree; only while no shape is in the world.</summary>
    public void Renew()
    {
        if (tree.ProxyCount != 0) throw new InvalidOperationException("The broadphase still holds shapes.");
        tree = new DynamicTreeBroadPhase();
    }

    public int ProxyCount => tree.ProxyCount;
    public void UpdatePairs(BroadphaseDelegate callback) => tree.UpdatePairs(callback);
    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestOverlap(proxyIdA, proxyIdB);
    public int AddProxy(ref AABB aabb) => tree.AddProxy(ref aabb);
    public void RemoveProxy(int proxyId) => tree.RemoveProxy(proxyId);
    public void MoveProxy(int proxyId, ref AABB aabb, AVec2 displacement) => tree.MoveProxy(proxyId, ref aabb, displacement);
    public void SetProxy(int proxyId, ref FixtureProxy proxy) => tree.SetProxy(proxyId, ref proxy);
    public FixtureProxy GetProxy(int proxyId) => tree.GetProxy(proxyId);
    public void TouchProxy(int proxyId) => tree.TouchProxy(proxyId);
    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);
    public void ShiftOrigin(AVec2 newOrigin) => tree.ShiftOrigin(newOrigin);
}
