
namespace RiziVari.Game.Events.Goals;

/// <summary>A goal's identity; a goal definition asset is named after its member.</summary>
public enum GoalId
{
    Undefined = 0,
    TestingDuplicateValue = 0,
    AVATAR_HALLOWEEN_0_Goal = 1,
    AVATAR_HALLOWEEN_4_Goal = 2,
    AVATAR_HALLOWEEN_5_Goal = 3,
    AVATAR_HALLOWEEN_9_Goal = 4,
    AVATAR_HALLOWEEN_10_Goal = 5,
    AVATAR_HALLOWEEN_11_Goal = 6,
    AVATAR_DESERT_PYRAMIDS_0_Goal = 7,
    AVATAR_DESERT_PYRAMIDS_1_Goal = 8,
    AVATAR_DESERT_PYRAMIDS_2_Goal = 9,
    AVATAR_DESERT_PYRAMIDS_3_Goal = 10,
    AVATAR_DESERT_PYRAMIDS_4_Goal = 11,
    AVATAR_DESERT_PYRAMIDS_5_Goal = 12,
}
