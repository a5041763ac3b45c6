// The publisher dashboard: polls /admin/summary once a second and redraws the panels. Everything shown
// comes from clients, so it is only ever written as text, never as markup.
(function () {
  'use strict';
  var $ = function (id) { return document.getElementById(id); };
  // Highest impression id drawn by an earlier redraw. It stays null until a summary brings
  // impressions, so the rows of the first load are not marked as new.
  var lastImpressionId = null;
  var faultRowsBuilt = false;
  var remoteBase = null;      // the parameters as the server last sent them
  // ETag of the parameters now in the inputs. Setting it to null forces renderRemote to rebuild
  // the rows from the next summary, which is how Reset and Save drop the edited inputs.
  var remoteEtag = null;
  var remoteDirty = false;
  // Areas whose POST is still under way. renderFaults skips them, so a summary read before the
  // change took effect cannot put the old values back.
  var pendingFaults = {};

  function el(tag, text, cls) {
    var e = document.createElement(tag);
    if (text !== undefined && text !== null) e.textContent = String(text);
    if (cls) e.className = cls;
    return e;
  }
  // Amounts from 100 up get two decimals, smaller ones four, so tiny per-impression revenue stays
  // visible: 250 gives "$250.00" and 0.0123 gives "$0.0123". Null counts as zero.
  function money(v) { return '$' + Number(v || 0).toFixed(v >= 100 ? 2 : 4); }
  function count(v) { return Number(v || 0).toLocaleString('en-US'); }
  // Store ids share their studio prefix; the last part tells them apart (the full id is the title).
  function short(id) { id = String(id || ''); var i = id.lastIndexOf('.'); return i >= 0 && i < id.length - 1 ? id.substring(i + 1) : id; }
  // Turns flat rows into a two-level lookup, with a, b and v as column indexes. With 0, 1, 2 the
  // rows [x, banner, 3] and [x, video, 2] become {x: {banner: 3, video: 2}}; if a pair repeats,
  // the last row wins.
  function pivot(rows, a, b, v) {
    var out = {};
    rows.forEach(function (r) { (out[r[a]] = out[r[a]] || {})[r[b]] = r[v]; });
    return out;
  }
  // Cuts the HH:mm:ss part out of an ISO timestamp by position. Nothing is converted, so the clock
  // stays in the zone the server wrote.
  function time(iso) { return iso ? String(iso).substring(11, 19) : ''; }

  // Builds the rows in a fragment and swaps them in with one call, so the table is never seen half
  // filled, and an exception in build leaves the old rows standing. The element marked with
  // data-empty-for is optional and shows only when there are no rows.
  function fill(tableId, rows, build) {
    var body = $(tableId).tBodies[0];
    var frag = document.createDocumentFragment();
    rows.forEach(function (r) { frag.appendChild(build(r)); });
    body.replaceChildren(frag);
    var empty = document.querySelector('[data-empty-for="' + tableId + '"]');
    if (empty) empty.hidden = rows.length > 0;
  }
  // A cell may be a DOM node, an object with text, cls and title, or a plain value. The node test
  // has to come first, because a node is an object too and would otherwise be read as a
  // description with no text. Null falls through to the last branch and gives an empty cell.
  function row(cells, cls) {
    var tr = el('tr', null, cls);
    cells.forEach(function (c) {
      if (c instanceof Node) { var td = el('td'); td.appendChild(c); tr.appendChild(td); }
      else if (c && typeof c === 'object') { var t = el('td', c.text, c.cls); if (c.title) t.title = c.title; tr.appendChild(t); }
      else tr.appendChild(el('td', c));
    });
    return tr;
  }

  // Redraws every panel from one summary. Table rows arrive as arrays and are read by position, so
  // the column order of the server's queries is part of the contract: a tracking row is app, unit,
  // kind, count, and a served row is app, unit, count.
  function render(s) {
    var imp = s.impressions, q = s.queue, a = s.analytics, rc = s.remoteConfig;
    $('server-line').textContent = 'v' + s.server.version + ' · up since ' + s.server.startedUtc.substring(0, 19).replace('T', ' ') + ' UTC · ' + s.server.database;
    $('stat-impressions').textContent = count(imp.accepted);
    $('stat-rejected').textContent = imp.rejected ? count(imp.rejected) + ' rejected' : 'none rejected';
    $('stat-revenue').textContent = money(imp.lifetimeRevenue);
    $('stat-queue').textContent = count(q.requests);
    var servedTotal = q.served.reduce(function (n, r) { return n + r[2]; }, 0);
    $('stat-served').textContent = count(servedTotal) + ' apps served';
    var hits = s.tracking.reduce(function (n, r) { return n + r[3]; }, 0);
    var clicks = s.tracking.filter(function (r) { return r[2] === 'click'; }).reduce(function (n, r) { return n + r[3]; }, 0);
    $('stat-tracking').textContent = count(hits);
    $('stat-clicks').textContent = count(clicks) + ' clicks';
    $('stat-analytics').textContent = count(a.total);
    // An object used as a set: several event names from one source leave a single key, so the key
    // count is the number of distinct sources.
    var sources = {};
    a.byName.forEach(function (r) { sources[r[0]] = true; });
    $('stat-sources').textContent = Object.keys(sources).length + ' sources';
    $('stat-remote').textContent = count(rc.fetches);
    $('stat-etag').textContent = rc.lastApp ? 'last: ' + rc.lastApp : 'ETag ' + rc.etag;

    // The largest revenue is the 100% mark for the bars. With revenues 8 and 2 the bars are 100%
    // and 25% wide; a row with no revenue still gets 1%. The fallback to 1 avoids dividing by zero
    // when no row has revenue.
    var top = imp.byNetworkAndUnit.reduce(function (m, r) { return Math.max(m, r[3]); }, 0) || 1;
    fill('by-network', imp.byNetworkAndUnit, function (r) {
      // Each row's share of the top revenue, drawn as its background.
      var tr = row([r[0], r[1], { text: count(r[2]), cls: 'num' }, { text: money(r[3]), cls: 'num' }]);
      var pct = Math.max(1, 100 * r[3] / top).toFixed(1);
      tr.style.background = 'linear-gradient(90deg, #ffe3c4 ' + pct + '%, transparent ' + pct + '%)';
      return tr;
    });
    // Relies on the newest impression standing first in the list. An empty list keeps the earlier
    // id.
    var newest = imp.latest.length ? imp.latest[0][0] : lastImpressionId;
    fill('latest-impressions', imp.latest, function (r) {
      var badge = el('span', r[2] ? 'accepted' : 'rejected', 'badge ' + (r[2] ? 'ok' : 'bad'));
      if (!r[2]) badge.title = r[3];
      // With a last id of 40, rows 42 and 41 are marked and row 40 is not.
      var fresh = lastImpressionId !== null && r[0] > lastImpressionId;
      return row([time(r[1]), badge, r[4], r[5], { text: r[6], title: r[8] }, { text: r[7] === null ? '' : money(r[7]), cls: 'num' }], fresh ? 'fresh' : '');
    });
    // Stored only after the table is filled, because the row builder above compares against the
    // previous value; set earlier, no row would count as fresh.
    lastImpressionId = newest;

    fill('queue-latest', q.latest, function (r) {
      // The served apps come as one comma-separated text. Splitting an empty text would give one
      // element, so it is tested first to count as 0.
      var served = r[5] ? r[5].split(',').length : 0;
      var answer = el('span', r[4] === 200 ? '200 · ' + served + ' apps' : String(r[4]), 'badge ' + (r[4] === 200 ? 'ok' : 'quiet'));
      answer.title = r[5];
      return row([time(r[1]), { text: short(r[2]), title: r[2] }, { text: r[3].split(',').join(', '), cls: 'wrap' }, answer]);
    });
    var served = pivot(q.served, 0, 1, 2);
    fill('queue-served', Object.keys(served).sort(), function (app) {
      var u = served[app];
      return row([{ text: short(app), title: app }].concat(['banner', 'video', 'interstitial', 'rewarded'].map(function (k) {
        return { text: count(u[k] || 0), cls: 'num' };
      })));
    });
    // Merges the separate impression and click rows of an app and unit into one table row: 12
    // impressions and 3 clicks arrive as two rows and leave as one. The NUL character in the key
    // keeps "ab" + "c" apart from "a" + "bc".
    var hitsBy = {};
    s.tracking.forEach(function (r) {
      var key = r[0] + '\u0000' + r[1];
      var h = hitsBy[key] || (hitsBy[key] = { app: r[0], unit: r[1], impression: 0, click: 0 });
      h[r[2]] = (h[r[2]] || 0) + r[3];
    });
    fill('tracking', Object.keys(hitsBy).sort().map(function (k) { return hitsBy[k]; }), function (h) {
      return row([h.app, h.unit, { text: count(h.impression), cls: 'num' }, { text: count(h.click), cls: 'num' + (h.click ? ' clicked' : '') }]);
    });
    fill('events', s.events.byType, function (r) { return row([r[0], { text: short(r[1]), title: r[1] }, r[2], { text: count(r[3]), cls: 'num' }]); });
    fill('analytics', a.byName, function (r) { return row([r[0], r[1], { text: count(r[2]), cls: 'num' }]); });

    renderFaults(s.faults);
    renderRemote(rc);
  }

  // ---- fault switches ----
  var statusChoices = [0, 400, 404, 429, 500, 502, 503];

  // Runs once, with the areas of the first summary; later redraws only change values, which keeps
  // focus and listeners alive. The ids follow "fault-area-kind", and faultFromRow and showFault
  // find the inputs by that pattern, so the three must change together.
  function buildFaultRows(faults) {
    var body = $('faults').tBodies[0];
    Object.keys(faults).forEach(function (area) {
      var tr = el('tr');
      tr.dataset.area = area;
      tr.appendChild(el('td', area));
      var status = el('select');
      status.id = 'fault-' + area + '-status';
      status.setAttribute('aria-label', area + ' status');
      statusChoices.forEach(function (c) { var o = el('option', c === 0 ? 'off' : c); o.value = c; status.appendChild(o); });
      var delay = el('input');
      delay.type = 'number'; delay.min = 0; delay.step = 50; delay.id = 'fault-' + area + '-delay';
      delay.setAttribute('aria-label', area + ' delay in milliseconds');
      var cells = [status, delay];
      ['stall', 'drop', 'malformed'].forEach(function (kind) {
        var label = el('label', null, 'switch');
        var box = el('input');
        box.type = 'checkbox'; box.id = 'fault-' + area + '-' + kind;
        box.setAttribute('aria-label', area + ' ' + kind);
        label.appendChild(box); label.appendChild(el('span'));
        cells.push(label);
      });
      var chance = el('input');
      chance.type = 'number'; chance.min = 0; chance.max = 100; chance.step = 5; chance.id = 'fault-' + area + '-chance';
      chance.setAttribute('aria-label', area + ' chance in percent');
      cells.push(chance);
      var clear = el('button', '\u2715', 'icon');
      clear.type = 'button'; clear.title = 'Switch every fault of ' + area + ' off';
      cells.push(clear);
      var captions = ['status', 'delay ms', 'stall', 'drop', 'malformed', 'chance %', ''];
      cells.forEach(function (c, i) {
        var td = el('td');
        // Captions stand in for the column heads where the rows are laid out as small cards.
        if (captions[i]) td.appendChild(el('span', captions[i], 'cap'));
        td.appendChild(c);
        tr.appendChild(td);
      });
      // Change events bubble, so one listener covers every input of the row. Values set by script
      // raise no change event: showFault therefore never triggers a send, and the clear button has
      // to call sendFault itself.
      tr.addEventListener('change', function () { sendFault(tr); });
      clear.addEventListener('click', function () {
        // The chance goes back to 100, not 0, so the next fault switched on in this row applies in
        // full.
        status.value = 0; delay.value = 0; chance.value = 100;
        tr.querySelectorAll('input[type=checkbox]').forEach(function (b) { b.checked = false; });
        sendFault(tr);
      });
      body.appendChild(tr);
    });
    faultRowsBuilt = true;
  }

  // The row has a single chance field, which feeds every probability. A chance of 25 with only
  // stall ticked sends stall 0.25 and drop and malformed 0; status and delay carry 0.25 as well,
  // even when they are off.
  function faultFromRow(tr) {
    var area = tr.dataset.area;
    var get = function (k) { return $('fault-' + area + '-' + k); };
    // An empty field means 100 percent, while a typed 0 stays 0 because the text "0" is truthy.
    // Values outside 0 to 100 are clamped before the division.
    var p = Math.min(100, Math.max(0, Number(get('chance').value || 100))) / 100;
    return {
      status: Number(get('status').value), statusProbability: p,
      delayMs: Math.max(0, Math.round(Number(get('delay').value || 0))), delayProbability: p,
      stall: get('stall').checked ? p : 0, drop: get('drop').checked ? p : 0, malformed: get('malformed').checked ? p : 0
    };
  }

  // The reverse of faultFromRow: writes an area's server values into its inputs. Only faults that
  // are on count towards the chance, and the highest one is shown: stall 0.2 and drop 0.5 display
  // 50. With none on, it shows 100.
  function showFault(tr, f) {
    var area = tr.dataset.area;
    var get = function (k) { return $('fault-' + area + '-' + k); };
    var active = [];
    if (f.status) active.push(f.statusProbability);
    if (f.delayMs) active.push(f.delayProbability);
    ['stall', 'drop', 'malformed'].forEach(function (k) { if (f[k] > 0) active.push(f[k]); });
    if (statusChoices.indexOf(f.status) < 0) { var o = el('option', f.status); o.value = f.status; get('status').appendChild(o); statusChoices.push(f.status); }
    get('status').value = f.status;
    get('delay').value = f.delayMs;
    get('stall').checked = f.stall > 0; get('drop').checked = f.drop > 0; get('malformed').checked = f.malformed > 0;
    get('chance').value = Math.round(100 * (active.length ? Math.max.apply(null, active) : 1));
    tr.classList.toggle('active', active.length > 0);
  }

  function renderFaults(faults) {
    if (!faultRowsBuilt) buildFaultRows(faults);
    Array.prototype.forEach.call($('faults').tBodies[0].rows, function (tr) {
      var area = tr.dataset.area;
      // A row that is being sent or holds the focus is left alone; otherwise the redraw each
      // second would overwrite what the user is typing.
      if (pendingFaults[area] || tr.contains(document.activeElement)) return;
      if (faults[area]) showFault(tr, faults[area]);
    });
  }

  // Sends only this row's area, then redraws the row from the answer, so it shows what the server
  // holds and not what was typed. After a failed call the inputs stay until a later summary
  // redraws them.
  function sendFault(tr) {
    var area = tr.dataset.area, body = {};
    body[area] = faultFromRow(tr);
    pendingFaults[area] = true;
    post('/admin/faults', body).then(function (all) {
      showFault(tr, all[area]);
      var f = all[area], on = [];
      if (f.status) on.push('status ' + f.status);
      if (f.delayMs) on.push('delay ' + f.delayMs + ' ms');
      ['stall', 'drop', 'malformed'].forEach(function (k) { if (f[k] > 0) on.push(k); });
      message('faults-message', area + ': ' + (on.length ? on.join(', ') + ' on' : 'no faults'), false);
    }, function (err) { message('faults-message', area + ': ' + err, true); })
      .then(function () { delete pendingFaults[area]; });
  }

  // ---- remote parameters ----
  function renderRemote(rc) {
    // Unsaved edits block the redraw, and an unchanged ETag makes it needless; rebuilding the
    // inputs on every poll would lose the cursor.
    if (remoteDirty || rc.etag === remoteEtag) return;
    remoteEtag = rc.etag;
    remoteBase = rc.parameters;
    var box = $('remote-rows');
    box.replaceChildren();
    Object.keys(rc.parameters).forEach(function (k) { addRemoteRow(k, rc.parameters[k]); });
    $('remote-save').disabled = true;
  }

  // Puts the name, value and remove button straight into the box with no wrapper element.
  // collectRemote reads the inputs in pairs, so the name must come before its value and no other
  // input may be added here. Returns the name input so the Add button can focus it.
  function addRemoteRow(key, value) {
    var box = $('remote-rows');
    var k = el('input', null, 'key'); k.type = 'text'; k.value = key; k.title = key; k.setAttribute('aria-label', 'parameter name'); k.dataset.original = key;
    var v = el('input', null, 'value'); v.type = 'text'; v.value = value; v.setAttribute('aria-label', 'value of ' + key); v.dataset.original = value;
    var remove = el('button', '\u2715', 'icon'); remove.type = 'button'; remove.title = 'Remove';
    [k, v].forEach(function (i) {
      // Typing the original text back removes the highlight, but the form as a whole still counts
      // as edited.
      i.addEventListener('input', function () { i.classList.toggle('changed', i.value !== i.dataset.original); markDirty(); });
    });
    remove.addEventListener('click', function () { box.removeChild(k); box.removeChild(v); box.removeChild(remove); markDirty(); });
    box.appendChild(k); box.appendChild(v); box.appendChild(remove);
    return k;
  }

  function markDirty() { remoteDirty = true; $('remote-save').disabled = false; message('remote-message', 'edited, not saved yet', false); }

  // Reads the inputs back into a name-to-value map. Names are trimmed, values are kept as typed.
  // Problems are thrown as errors whose text the Save handler shows, and nothing is sent then.
  function collectRemote() {
    var inputs = $('remote-rows').querySelectorAll('input');
    var map = {};
    for (var i = 0; i < inputs.length; i += 2) {
      var key = inputs[i].value.trim();
      // A row with neither name nor value, such as one just added, is skipped; a value without a
      // name stops the save.
      if (!key) { if (inputs[i + 1].value === '') continue; throw new Error('a parameter needs a name'); }
      // Asks for own properties only, so a parameter called "toString" is not mistaken for a
      // duplicate.
      if (Object.prototype.hasOwnProperty.call(map, key)) throw new Error('"' + key + '" appears twice');
      map[key] = inputs[i + 1].value;
    }
    return map;
  }

  $('remote-add').addEventListener('click', function () { addRemoteRow('', '').focus(); markDirty(); });
  $('remote-reset').addEventListener('click', function () {
    remoteDirty = false; remoteEtag = null; message('remote-message', '', false); refresh();
  });
  $('remote-save').addEventListener('click', function () {
    var map;
    try { map = collectRemote(); } catch (e) { message('remote-message', e.message, true); return; }
    post('/admin/remote-config', map).then(function () {
      // Clearing both lets the next summary rebuild the rows from the server's copy. A failed save
      // skips this, so the edits stay in place.
      remoteDirty = false; remoteEtag = null;
      message('remote-message', 'saved: ' + Object.keys(map).length + ' parameters, served from the next fetch', false);
      refresh();
    }, function (err) { message('remote-message', err, true); });
  });

  // ---- plumbing ----
  function message(id, text, bad) { var m = $(id); m.textContent = text; m.classList.toggle('bad', !!bad); }

  // Resolves with the parsed answer. An error status rejects with plain text, the server's message
  // or else "HTTP 500" and the like, which callers put straight into a message line.
  function post(path, body) {
    return fetch(path, { method: 'POST', headers: { 'Content-Type': 'application/json' }, body: JSON.stringify(body) })
      .then(function (r) {
        // An answer that is not JSON becomes an empty object, so the status is still checked and
        // reported.
        return r.json().catch(function () { return {}; }).then(function (j) {
          if (!r.ok) throw (j && j.message) || ('HTTP ' + r.status);
          return j;
        });
      });
  }

  function live(state, text) { $('live').dataset.state = state; $('live-text').textContent = text; }

  // Allows one summary request at a time. When an answer takes longer than a second, the timer's
  // calls in between return at once and do not pile up; the flag is cleared after failures too.
  var busy = false;
  function refresh() {
    if (busy) return;
    busy = true;
    fetch('/admin/summary', { cache: 'no-store' })
      .then(function (r) { if (!r.ok) throw new Error('HTTP ' + r.status); return r.json(); })
      .then(function (s) {
        // An exception thrown while drawing ends in the same catch as a failed request, and the
        // next tick tries again.
        render(s);
        live('ok', 'live');
        $('foot').textContent = 'Updated ' + new Date().toLocaleTimeString() + (s.server.ffmpegMissing ? ' · ffmpeg is missing: creatives are not made' : '');
      })
      .catch(function (e) { live('down', 'server not answering'); $('foot').textContent = String(e); })
      .then(function () { busy = false; });
  }
  // Draws at once, since the interval waits a full second before its first call.
  refresh();
  setInterval(refresh, 1000);
})();
