"use strict";
(function () {
  // The code travels in the fragment, which browsers leave out of the page request;
  // "#lang=en&code=a%2Bb" captures "a%2Bb", decoded below to "a+b".
  var match = /(?:^#|&)code=([^&]+)/.exec(location.hash);
  var code = match ? decodeURIComponent(match[1]) : "";
  // The code should not stay in the address bar or the history.
  if (history.replaceState) { history.replaceState(null, "", location.pathname); }
  var form = document.getElementById("form");
  var result = document.getElementById("result");
  var submit = document.getElementById("submit");
  function show(text, kind) { result.textContent = text; result.className = kind; }
  // Returning here also leaves the submit handler unattached, so no request goes out without a
  // code.
  if (!code) {
    form.hidden = true;
    show("This link is incomplete. In the game, use \"Forgot password?\" to get a new one.", "error");
    return;
  }
  form.addEventListener("submit", function (e) {
    // The browser's own submit would navigate away and lose the code, by now held only in this
    // closure.
    e.preventDefault();
    var password = document.getElementById("password").value;
    var repeat = document.getElementById("repeat").value;
    // Array.from splits by code point, so an emoji that adds 2 to the string's length counts as 1
    // here.
    if (Array.from(password).length < 8) { show("The password needs at least 8 characters.", "error"); return; }
    if (password !== repeat) { show("The two passwords differ.", "error"); return; }
    // Blocks a second request while this one runs; the failure paths enable the button again.
    submit.disabled = true;
    show("Setting your password...", "");
    fetch("/auth/resetPassword", {
      method: "POST",
      headers: { "Content-Type": "application/json" },
      body: JSON.stringify({ code: code, password: password })
    }).then(function (r) {
      // A body that is not JSON becomes {}, so the status still decides the message.
      return r.json().catch(function () { return {}; }).then(function (body) { return { status: r.status, body: body }; });
    }).then(function (a) {
      if (a.status === 200) {
        form.hidden = true;
        show("Your password is set. Go back to LaneSiege and log in with your e-mail address and the new password.", "done");
        return;
      }
      var err = (a.body && a.body.error) || {};
      submit.disabled = false;
      if (err.code === 23) { show("This password is too weak: " + err.message + ".", "error"); }
      else if (err.code === 107) { form.hidden = true; show("This link was already used or has expired. In the game, use \"Forgot password?\" to get a new one.", "error"); }
      else if (a.status === 429 || a.status === 503) { show("Too many tries right now; wait a few minutes and try again.", "error"); }
      else { show("The password could not be set (" + (err.message || ("error " + a.status)) + ").", "error"); }
    }).catch(function () {
      // fetch rejects on network failures, not on HTTP error statuses, which the handler above
      // sorts out.
      submit.disabled = false;
      show("The server could not be reached. Is LaneSiege still running?", "error");
    });
  });
})();
