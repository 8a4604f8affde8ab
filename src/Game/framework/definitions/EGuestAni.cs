/*
 * Holds the strings by which a character's skeleton animations and hand objects are found, so that
 * code asking for one shares a single spelling. The values are keys into the assets: each must
 * equal the name in the skeleton or object tree, so changing one here without the asset breaks the
 * lookup. The constants' own names are no guide to the values, which differ in places.
 */
namespace GameDefine
{
    /// <summary>The animation names of the characters' skeletons.</summary>
    public static class EGuestAni
    {
        public const string E_Idle = "idle";
        public const string E_Idle_Hand1 = "idle_hand1";
        public const string E_Idle_Hand2 = "idle_hand2";
        /// <summary>
        /// The value has no "1" although the constant does; the matching move animation follows the
        /// same pattern.
        /// </summary>
        public const string E_Idle_Hand1_Sp = "idle_hand_sp";
        public const string E_Idle_Sit = "idle_sit";
        public const string E_Move_Empty = "move";
        public const string E_Move_Hand1 = "move_hand1";
        public const string E_Move_Hand2 = "move_hand2";
        public const string E_Move_Hand1_Sp = "move_hand_sp";
        public const string E_Move_Sad = "move_sad";
        public const string E_Move_Pleased = "move_pleased";
        public const string E_Operate = "operate";
        public const string E_Order_Stand = "order_stand";
        public const string E_Order_Sit = "order_sit";
        public const string E_Eager_Sit = "eager_sit";
        public const string E_Clear_Stand = "clear_stand";
        public const string E_Clear_Sit = "clear_sit";
        public const string E_Fail_Stand = "fail_stand";
        public const string E_Fail_Sit = "fail_sit";
        /// <summary>
        /// The value is plain "eat", without the "_sit" ending of the other seated animations.
        /// </summary>
        public const string E_Eat_Sit = "eat";
        public const string E_Fail = "fail";
        public const string E_Win = "win";
        public const string E_Rest = "rest";
        public const string E_Sp_Action = "sp_action";
        public const string E_Work = "work";
        public const string E_Idle_MainWorld = "idle_mainworld";
        public const string E_Angry = "angry";
        public const string E_Eager_Stand = "eager_stand";
    }

    /// <summary>Where a character's hands are under its object.</summary>
    public static class EGuestHandPath
    {
        /// <summary>
        /// A path, not a bare name: the hand is a child of FoodContainer, so renaming either object
        /// breaks it.
        /// </summary>
        public const string E_Left_Hand_Path = "FoodContainer/left_hand";
        public const string E_Right_Hand_Path = "FoodContainer/right_hand";
    }
}
