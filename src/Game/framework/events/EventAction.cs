// The callback types of the event bus, the time service and the order engine's dispatcher.
// Parameters are contravariant so that a handler for a base class accepts a derived argument.

public delegate void EventAction();
public delegate void EventAction<in T1>(T1 t1);
public delegate void EventAction<in T1, in T2>(T1 t1, T2 t2);
public delegate void EventAction<in T1, in T2, in T3>(T1 t1, T2 t2, T3 t3);
public delegate void EventAction<in T1, in T2, in T3, in T4>(T1 t1, T2 t2, T3 t3, T4 t4);
public delegate void EventAction<in T1, in T2, in T3, in T4, in T5>(T1 t1, T2 t2, T3 t3, T4 t4, T5 t5);
public delegate void EventAction<in T1, in T2, in T3, in T4, in T5, in T6>(T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6);

public delegate R EventFunc<out R>();
public delegate R EventFunc<in T1, out R>(T1 t1);
public delegate R EventFunc<in T1, in T2, out R>(T1 t1, T2 t2);
public delegate R EventFunc<in T1, in T2, in T3, out R>(T1 t1, T2 t2, T3 t3);
public delegate R EventFunc<in T1, in T2, in T3, in T4, out R>(T1 t1, T2 t2, T3 t3, T4 t4);
public delegate R EventFunc<in T1, in T2, in T3, in T4, in T5, out R>(T1 t1, T2 t2, T3 t3, T4 t4, T5 t5);
public delegate R EventFunc<in T1, in T2, in T3, in T4, in T5, in T6, out R>(T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6);
