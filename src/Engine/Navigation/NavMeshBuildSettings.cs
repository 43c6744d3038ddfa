namespace Tarvel.Engine;

/// <summary>How a navigation mesh is built: the agent it is built for and the grid's cell size.</summary>
public struct NavMeshBuildSettings
{
    /// <summary>The agent type these settings belong to.</summary>
    public int agentTypeID;

    /// <summary>Walkable cells keep at least this distance (metres) from walls and ledges.</summary>
    public float agentRadius;

    /// <summary>Free height (metres) needed above a walkable surface.</summary>
    public float agentHeight;

    /// <summary>Steepest walkable surface, in degrees from horizontal.</summary>
    public float agentSlope;

    /// <summary>Highest step (metres) between neighbouring cells that the agent walks up or down.</summary>
    public float agentClimb;

    /// <summary>Side of one grid cell, in metres.</summary>
    public float voxelSize;
}
